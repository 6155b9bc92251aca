using System.Collections;
using System.Numerics;
using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Board;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Templates;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The level map's controller: fits the camera, builds the 200 nodes from the profile, places the
/// witch and the scroll on the level to play next, keeps the gold label and the wheel countdown,
/// opens the map's popups, and leaves for the board when a level's play is pressed.
/// </summary>
public sealed class MapManaagerScr : Behaviour
{
    public const string boardSceneName = "Board";

    public Camera? cam;
    public GameObject? goMapScroll;
    public Text? txtTotalStar;
    public Text? txtGold;
    public Text? txtTurnTableCountdown;
    public Text? txtFreeSpinIn;
    public Transform? canvasPopup;
    /// <summary>The buttons' layer, under the popups: notices there never block a press.</summary>
    public Transform? canvasUI;
    public GameConfig gameConfig = new();
    public SmoothScrollScr? smoothScrollScr;
    public GameObject? goWitchNodeIcon;
    public MapNodeScr? mouseDownNode;

    private static readonly WaitForSeconds oneSecond = new(1f);

    protected override void Awake()
    {
        var scene = GameObject.Scene;
        gameConfig.tfFxContainer = scene.Find("fxContainer")?.Transform;
        GameConfig.me = gameConfig;
        ResourceManager.me.CacheCommonPrefab(Defines.PrefabName.mapNode);

        smoothScrollScr = goMapScroll?.GetComponent<SmoothScrollScr>();
        FixGameSize();

        if (txtTotalStar is not null) txtTotalStar.Value = UserData.me.totalStar.ToStringMoney();
        RefreshGold();

        canvasPopup = scene.Find("canvasPopup")?.Transform;
        canvasUI = scene.Find("canvasUI")?.Transform;
        gameConfig.tfPopup = canvasPopup;

        Bind(scene, "canvasUI/btnSetting", OnBtnSettingClick);
        Bind(scene, "canvasUI/btnTask", OnBtnTaskClick);
        Bind(scene, "canvasUI/btnTurnTable", OnBtnTurnTableClick);
        txtTurnTableCountdown = scene.Find("canvasUI/btnTurnTable/text")?.GetComponent<Text>();
        txtFreeSpinIn = scene.Find("canvasUI/btnTurnTable/" + freeSpinInName)?.GetComponent<Text>();
        goWitchNodeIcon = goMapScroll?.Find("witchNodeIcon");
    }

    private static void Bind(Scene scene, string path, Action handler) =>
        scene.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(handler);

    protected override void Start()
    {
        AudioManager.me.PlayMapMusic();
        BuildNodes();
        StartCoroutine(TurnTableCountDown());
        // A damaged profile was replaced at start-up: the player hears of it before any gift.
        StoreRecoveryNotice.ShowOnce(canvasPopup, ProcessDailyBonus);
    }

    /// <summary>Camera size for the screen's shape; the content starts at the bottom of the map.</summary>
    public void FixGameSize()
    {
        if (cam is null || smoothScrollScr is null) return;
        var size = CameraSize(Screen.width, Screen.height);
        Log.Write("cCamera2dSize:" + size);
        cam.OrthographicSize = size;
        var t = smoothScrollScr.Transform;
        var y = Defines.dCamera2dSize - size;
        t.LocalPosition = t.LocalPosition with { Y = y };
        SetScrollRange(y);
        fittedTo = (Screen.width, Screen.height);
    }

    /// <summary>
    /// Half-height of the map camera: 8 at the design shape and on wider screens, where the walk keeps
    /// its height and the garden goes on at the sides; more on taller ones.
    /// </summary>
    public static float CameraSize(int width, int height)
    {
        var design = (float)Defines.designScreenHeight / Defines.designScreenWidth;
        var screen = (float)Math.Max(1, height) / Math.Max(1, width);
        return Defines.dCamera2dSize * MathF.Max(1f, screen / design);
    }

    private (int Width, int Height) fittedTo;

    private void SetScrollRange(float bottom)
    {
        smoothScrollScr!.bottom = bottom;
        smoothScrollScr.top = Defines.dCamera2dSize * -2f * (1f / (Defines.designScreenHeight / 240f) + 8f) - bottom;
    }

    // A resized window keeps the part of the map in view that it showed; only the ends move.
    private void RefitIfResized()
    {
        if (cam is null || smoothScrollScr is null || fittedTo == (Screen.width, Screen.height)) return;
        fittedTo = (Screen.width, Screen.height);
        var size = CameraSize(Screen.width, Screen.height);
        if (size == cam.OrthographicSize) return;
        Log.Write("cCamera2dSize:" + size);
        cam.OrthographicSize = size;
        SetScrollRange(Defines.dCamera2dSize - size);
        smoothScrollScr.FixPosition();
    }

    /// <summary>True while a popup (or a reward notice) is on the popup layer.</summary>
    public bool HasPopup() => canvasPopup is not null && canvasPopup.ChildCount > 0;

    private void BuildNodes()
    {
        if (goMapScroll is null) return;
        var profile = UserData.me;
        var unlocked = profile.lastUnlockMapNode;
        for (var n = 1; n <= Defines.totalMapNode; n++)
        {
            var anchor = goMapScroll.Find(MapTemplates.AnchorPath(n));
            var node = anchor?.GetComponent<MapNodeScr>();
            if (anchor is null || node is null)
            {
                Log.Error("Can not find map node:" + n);
                continue;
            }
            node.mapManaager = this;
            node.nodeNumber = n;

            var view = ResourceManager.me.CreateCommonPrefabInstanceFromCache(Defines.PrefabName.mapNode);
            int star = 0;
            var status = NodeStatus.notYetUnlock;
            profile.GetCurrentMapNodeInfo(n, ref star, ref status);
            if (view is not null)
            {
                view.SetActive(true);
                view.Transform.SetParent(anchor.Transform, false);
                view.Transform.LocalPosition = Vector3.Zero;
                MapTemplates.ShowNode(view, n, unlocked, star);
            }

            if (n == unlocked) PlaceOnCurrentNode(anchor.Transform);

            node.onMouseDown = pressed => mouseDownNode = pressed;
            node.onMouseUp = n > unlocked ? OnLockedNodeReleased : OnNodeReleased;
        }
        MapTemplates.ShowWalk(goMapScroll.Transform, unlocked);
        goWitchNodeIcon?.GetComponent<MapWitchAvatarScr>()?.StartFloatingAnimation();
    }

    private void PlaceOnCurrentNode(Transform anchor)
    {
        var anchorY = anchor.Position.Y;
        if (goWitchNodeIcon is not null) goWitchNodeIcon.Transform.Position = anchor.Position;
        if (smoothScrollScr is null) return;
        var t = smoothScrollScr.Transform;
        t.LocalPosition = t.LocalPosition with { Y = -(anchorY + 0.25f * (cam?.OrthographicSize ?? Defines.dCamera2dSize)) };
        smoothScrollScr.FixPosition();
    }

    private void OnNodeReleased(MapNodeScr released)
    {
        if (mouseDownNode is null) return;
        if (mouseDownNode.nodeNumber == released.nodeNumber) OpenLevelEntry(released.nodeNumber);
        mouseDownNode = null;
    }

    private void OpenLevelEntry(int n)
    {
        Log.Write("Choose node:" + n);
        SelectBoosterScr.OpenMeAsPopup(canvasPopup, n, popup => OnPlayClick(n, popup.GetListChoosenBooster()));
    }

    // The keyboard's way onto the board: Enter or Space with nothing in front (and no button in the
    // focus ring) opens the level the witch stands at, as a press on it would.
    protected override void Update()
    {
        RefitIfResized();
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.Space)) return;
        if (HasPopup() || Services.Ads.AdCardScr.Showing is not null || Services.Ads.LocalConsent.ShowingForm is not null) return;
        if (GameHost.Current.Scenes.PersistentScene.Find("GameManager")?.GetComponent<PopupFocusScr>() is { Focused: not null }) return;
        OpenLevelEntry(Math.Min(UserData.me.lastUnlockMapNode, Defines.totalMapNode));
    }

    // A locked level says what opens it, rather than ignoring the press.
    private void OnLockedNodeReleased(MapNodeScr released)
    {
        if (mouseDownNode?.nodeNumber == released.nodeNumber)
            Toast.Show(canvasUI, lockedNodeKey, released.nodeNumber, released.nodeNumber - 1);
        mouseDownNode = null;
    }

    public const string lockedNodeKey = "map.lockedNode";

    /// <summary>Play on the level-entry popup: hand the level and the chosen boosters to the board and go.</summary>
    public void OnPlayClick(int level, List<BoosterType> chosen)
    {
        BoardManager.lstChoosenBooster = chosen;
        BoardManager.selectedLevel = level;
        // Hiding the global banner comes with the ads; without them there is none to hide.
        if (ChangeScreenScr.instance is { } curtain) curtain.ChangeScene(boardSceneName);
        else SceneManager.LoadScene(boardSceneName);
    }

    public void RefreshGold()
    {
        if (txtGold is not null) txtGold.Value = UserData.me.gold.ToStringMoney();
    }

    /// <summary>Opens the daily bonus when one can be taken today.</summary>
    public void ProcessDailyBonus()
    {
        if (UserData.me.CanReceiveCurrentReward()) DailyBonusScr.OpenMeAsPopup(canvasPopup, RefreshGold);
    }

    public void OnBtnSettingClick() => SettingScr.OpenMeAsPopup(canvasPopup);

    public void OnBtnTaskClick() => AchievementScr.ShowAchievement(canvasPopup, RefreshGold);

    public void OnBtnTurnTableClick() => TurnTableScr.ShowTurnTable(canvasPopup, _ => RefreshGold(), RefreshGold);

    private IEnumerator TurnTableCountDown()
    {
        while (true)
        {
            if (txtTurnTableCountdown is not null) ShowCountdown(txtTurnTableCountdown);
            yield return oneSecond;
        }
    }

    // Counting down, the clock stands under the line naming what it counts to; once due, the plate says so alone.
    private void ShowCountdown(Text clock)
    {
        var free = UserData.me.IsEndWaitTimeForViewAdsFreeSpin();
        txtFreeSpinIn?.GameObject.SetActive(!free);
        clock.Value = free ? LocalizationManager.Instance.Resolve(freeSpinKey)
            : CountdownText(UserData.me.lastTimeViewAdsFreeSpin, GameHost.Current.Clock.Now);
        clock.Color = free ? UiKit.Gold : UiKit.Cream;
        clock.RectTransform!.AnchoredPosition = new(0, free ? freeSpinY : countdownY);
    }

    public const string freeSpinKey = "map.freeSpin";
    public const string freeSpinInName = "until";
    /// <summary>Where the wheel's clock sits under its line, and where "free spin" sits alone on its plate.</summary>
    public const float countdownY = -114f, freeSpinY = -100f;

    /// <summary>Time left until the next free spin by video, as "hh:mm:ss"; "00:00:00" once it is due.</summary>
    public static string CountdownText(DateTime lastTimeViewAdsFreeSpin, DateTime now)
    {
        // Measured as elapsed time, so a far-off stored date cannot overflow the date arithmetic.
        var remaining = Math.Truncate(TimeSpan.FromDays(1).TotalSeconds - (now - lastTimeViewAdsFreeSpin).TotalSeconds);
        return remaining <= 0 ? "00:00:00" : Utils.SecondToStringHMS((int)Math.Min(remaining, int.MaxValue));
    }
}
