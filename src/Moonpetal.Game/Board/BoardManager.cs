/*
 * Drives one level from the moment the board scene wakes until it is destroyed. Awake registers
 * the board with the host, looks up the scene objects by path and loads the level; Start then
 * builds one board view per loaded board, or shows the load fault and stops. After that Update
 * handles input each frame and runs the step that belongs to gameBoardState, which is the state
 * the steps share. LateUpdate refreshes a stale score label, and OnDestroy takes back the
 * registrations and subscriptions made in Awake. Scene lookups may come back null, so the HUD,
 * banner and layer fields are nullable and tested before use.
 */
using System.Numerics;
using Moonpetal.Engine;
using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.BoardView;
using Moonpetal.Game.Level;
using Moonpetal.Game.Ui;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Board;

/// <summary>
/// One level being played: the board scene's main behaviour. It loads the level, builds the
/// boards and runs the state machine of <see cref="GameBoardState"/> until the player leaves.
/// The rules live in one file per concern of this partial class.
/// </summary>
public sealed partial class BoardManager : Behaviour
{
    // The board's statics outlive the scene; they live with the host so each host is a fresh game.
    private sealed class Statics
    {
        public int selectedLevel = 1;
        public List<BoosterType> lstChoosenBooster = [];
    }

    /// <summary>
    /// Looked up through the current host on each access, so selectedLevel and lstChoosenBooster
    /// need a running host; me goes through CurrentOrNull instead and gives null without one.
    /// </summary>
    private static Statics StaticState => GameHost.Current.Services.GetOrCreate<Statics>();

    /// <summary>The level to play; set by the map, the level-entry popup and <see cref="NextLevel"/>.</summary>
    public static int selectedLevel
    {
        get => StaticState.selectedLevel;
        set => StaticState.selectedLevel = value;
    }

    /// <summary>Start-of-level boosters chosen before the level; emptied once applied.</summary>
    public static List<BoosterType> lstChoosenBooster
    {
        // Hands out the stored list itself, not a copy: adding to or clearing the result changes
        // what the next reader sees.
        get => StaticState.lstChoosenBooster;
        set => StaticState.lstChoosenBooster = value;
    }

    /// <summary>The running board of the current host, if the board scene is up.</summary>
    public static BoardManager? me => GameHost.CurrentOrNull?.Services.Find<BoardManager>();

    /// <summary>Development setting: replaces <see cref="selectedLevel"/> in development runs when not 0.</summary>
    public int testingLevel;
    public float timeScale = 1f;
    public Camera? cam;
    public GameObject? canvasBackground, canvasPopup;
    public LevelData levelData = new();
    /// <summary>
    /// Filled by Start in the order of levelData.boards. It stays empty before that and after a
    /// failed load, so loops over it simply do nothing then.
    /// </summary>
    public List<BoardUI> lstBoardUI = [];
    public List<List<Vector3>> lstCellPos = [];
    public GameObject? boardListContainer;
    public GameBoardState gameBoardState = GameBoardState.ready;
    public GameConfig gameConfig = new();
    public Text? txtDebug, txtLevel, txtMoves, txtScore;
    public GameObject? popupLoadingText;
    public BigImageTextScr? bigTextShuffing, bigTextNoMoreMove, bigTextBonusTime, bigTextSweet, bigTextAmazing, bigTextExciting, bigTextIncredible;
    public GameObject? witchIdle, witchBonusTime, witchClap, witchHint;
    public GameObject? goTileHint;
    public bool isProcessedBonusTime;
    public bool isUserSwapCell;
    public bool hasCheckCompleteTray, hasCheckBombCountDown, hasCheckSpread, hasCheckGhost;
    public bool stopCheckSpread = true;
    public bool isDoneTutorial;
    public int currentTurn;
    public float delayBeforeChangeToIdle;
    public int roundCombo;
    public Button? btnSetting;

    /// <summary>Set when the level file could not be read: the board is not built and the player is sent back.</summary>
    public LevelLoadResult? levelLoadResult;

    private const int maxCurrentTurn = 2147483636;

    protected override void Awake()
    {
        // Tested before anything is registered, subscribed or loaded, so a board that is sent back
        // leaves no trace in the host from this method.
        if (SplashScr.SendBackToSplashIfNeeded())
        {
            Enabled = false;
            return;
        }
        GameHost.Current.Services.Set(this);
        GameHost.Current.AddDeadlineSource(this);
        // The publishers of this event and the next can outlive the board. Each += here needs its
        // matching -= in OnDestroy, or a destroyed board would still be called and kept in memory.
        GameHost.Current.FocusChanged += OnFocusChanged;
        Profile.AccessibilitySettings.me.Changed += RefreshTileOutlines;
        // Overwrites the host's stored choice, not a local copy, so the value remains after this
        // scene. It has to happen before LoadLevel and the level label below: with testingLevel
        // 12, both use 12.
        if (Application.isEditor && testingLevel != 0) selectedLevel = testingLevel;
        GameConfig.me = gameConfig;
        FindBanners();
        FindLayers();
        FixGameSize();
        Engine.Time.Time.timeScale = timeScale;
        // Has to be set before the tile hint is created below, because the hint is parented to
        // this transform.
        gameConfig.tfFxContainer = Find("fxContainer")?.Transform;
        boardListContainer = Find("boardListContainer");
        FindHud();
        CacheBoardTemplates();

        goTileHint = ResourceManager.me.InstancePrefabImmedialyWithoutCache(Defines.PrefabPath.fx + Defines.PrefabName.tileHint);
        if (goTileHint is not null)
        {
            goTileHint.Transform.SetParent(gameConfig.tfFxContainer, false);
            goTileHint.SetActive(false);
        }

        // The outcome is only stored here. Awake carries on with the HUD even when loading failed,
        // and Start decides whether boards are built.
        levelLoadResult = levelData.LoadLevel(selectedLevel);
        if (txtLevel is not null) txtLevel.Value = Num(selectedLevel);
        if (txtDebug is not null)
            txtDebug.Value = Num(Screen.width) + ":" + Num(Screen.height) + "-" + Num(Screen.width) + ":" + Num(Screen.height);

        UpdateRemainTurnUI();
        InitButtonFreeCoin();
        SetupWitchAnim();
        WitchChangeToIdle();
    }

    // One listener for the board rather than one per tile: a board's worth of listeners made and
    // dropped with every level costs more than the rare change they wait for.
    private void RefreshTileOutlines()
    {
        // Positions without a cell, cells without a scene object and objects without an outline
        // are skipped by the null-conditional chain.
        foreach (var board in lstBoardUI)
            foreach (var row in board.lstCell)
                foreach (var cell in row)
                    cell?.gameObject?.GetComponent<TileOutline>()?.Refresh();
    }

    protected override void OnDestroy()
    {
        GameHost.Current.RemoveDeadlineSource(this);
        GameHost.Current.FocusChanged -= OnFocusChanged;
        Profile.AccessibilitySettings.me.Changed -= RefreshTileOutlines;
        // Clears the registration only if it is still this board's. If another board has
        // registered before this one is destroyed, an unconditional clear would make me return
        // null while that board is running.
        if (GameHost.Current.Services.Find<BoardManager>() == this) GameHost.Current.Services.Set<BoardManager>(null);
    }

    protected override void Start()
    {
        // Matches only a result that reports failure; a null result does not match and goes on.
        // Returning here leaves lstBoardUI empty.
        if (levelLoadResult is { Succeeded: false } failed)
        {
            ShowLevelLoadFault(failed);
            return;
        }

        AudioManager.me.PlayGameMusic();
        isProcessedBonusTime = false;
        roundCombo = 0;
        totalScore = 0;
        UpdateTotalScoreUI();
        startAchieve = 0;
        if (imgStarScore is not null) imgStarScore.FillAmount = 0;
        // The list was filled by FindHud in Awake and holds just the stars that were found.
        foreach (var star in lstImgStarArchieve) star.GameObject.SetActive(false);
        totalMagicChargeWaitForProcess = 0;
        magicChargeValue = 0;
        UpdateMagicChargeUI();
        ResetChooseSwapCell();
        InitCellPos();
        InitGoal();
        InitUserBooster();

        // The level's own tiles were never noted: every check scans once.
        mayHoldKinds = SpecialKinds.all;
        for (var i = 0; i < levelData.boards.Count; i++)
        {
            var n = i + 1;
            // Boards are numbered from 1 and each gets its own band of 1000: the first is loaded
            // with 1, 0, 1000 and the second with 2, 1000, 2000. Neighbouring bands share only
            // their edge value.
            lstBoardUI.Add(LoadBoard(levelData.boards[i], n, (n - 1) * 1000, n * 1000));
        }
        MarkTeleportsOnTiles();
        // Goes through the same AddMove that a removed tile uses to hand over its additionalTurn.
        AddMove(Profile.UserData.me.GetTotalExtendMove());
        CheckBoosterAtStart();
        stopCheckSpread = true;
        CheckMatchWhenStart();
        ChangeToLevelTaskState();
    }

    // A wave scores cell by cell; the label is written once, before the frame is shown.
    protected override void LateUpdate()
    {
        if (!scoreLabelStale) return;
        scoreLabelStale = false;
        UpdateTotalScoreUI();
    }

    protected override void Update()
    {
        // These four run in every state and ahead of the switch, so a state change made by one of
        // them is already acted on in the same frame.
        ProcessBoosterKeys();
        ProcessBonusHurry();
        ProcessKeyboardPlay();
        WatchDragWhileBusy();
        // The state is read once per frame: when a step changes gameBoardState, the new state's
        // step first runs on the next frame.
        switch (gameBoardState)
        {
            case GameBoardState.ready: ProcessUserSelectCell(); break;
            case GameBoardState.swappingTile: ProcessSwapCell(); break;
            case GameBoardState.swappingTileAndAutoBack: ProcessSwapCellAndAutoBack(); break;
            case GameBoardState.unSwappingTile: ProcessUnSwapCell(); break;
            case GameBoardState.exploringCell: ProcessExploreCell(); break;
            case GameBoardState.falldownAfterExplore: ProcessFallDownCellAfterExplore(); break;
            case GameBoardState.animateFalldownAfterExplore: ProcessAnimateFallDownCellAfterExplore(); break;
            case GameBoardState.cellSwapWithGhost: ProcessCellSwapWithGhost(); break;
            // States without a per-frame step. Nothing in this switch moves the board out of them,
            // so whatever enters one must also arrange the way out, for instance through a
            // callback or a button.
            case GameBoardState.gameOver:
            case GameBoardState.runningTrayEffect:
            case GameBoardState.runningSperadEffect:
            case GameBoardState.runningBombCountDownExploreEffect:
            case GameBoardState.runningGhostAtTopEffect:
            case GameBoardState.candyCreateByMachineMoveToDest:
            case GameBoardState.outOfMove:
            case GameBoardState.lose:
            case GameBoardState.win:
            case GameBoardState.levelTask:
            case GameBoardState.pause:
            case GameBoardState.confirmLeaveState:
            case GameBoardState.rate:
            case GameBoardState.executeMagicCharge:
            case GameBoardState.showingTutorial:
                break;
            default:
                // A new GameBoardState member without a case above ends up here on its first
                // frame, instead of leaving the board silently stuck.
                throw new InvalidOperationException("Unknown gameBoardState:" + gameBoardState);
        }
    }

    // A window that loses the focus in the middle of play pauses, as a phone does when the game goes away.
    private void OnFocusChanged(bool focused)
    {
        // Only an idle board pauses, so a swap, blast or fall in progress is not cut off, and an
        // open popup is not covered by a second one. Regaining focus does nothing here; the game
        // stays paused.
        if (!focused && gameBoardState == GameBoardState.ready && !HasPopup()) ChangeToPauseState(showAd: false);
    }

    private GameObject? Find(string path) => GameHost.Current.Scenes.ActiveScene.Find(path);

    private void FindBanners()
    {
        var root = Find("bigImageText");
        bigTextShuffing = Banner(root, "shuffing");
        bigTextNoMoreMove = Banner(root, "noMoreMove");
        bigTextBonusTime = Banner(root, "bonusTime");
        bigTextSweet = Banner(root, "sweet");
        bigTextAmazing = Banner(root, "amazing");
        bigTextExciting = Banner(root, "exciting");
        bigTextIncredible = Banner(root, "incredible");

        // Hides the banner while looking it up, so none shows at the start of a level. A missing
        // root or child gives null.
        static BigImageTextScr? Banner(GameObject? root, string name)
        {
            var go = root?.Find(name);
            go?.SetActive(false);
            return go?.GetComponent<BigImageTextScr>();
        }
    }

    private void FindLayers()
    {
        // FindHud searches below this canvas and gives up when it is null, so this method has to
        // run first.
        canvasBackground = Find("canvasBackground");
        canvasPopup = Find("canvasPopup");
        gameConfig.tfPopup = canvasPopup?.Transform;
        popupLoadingText = canvasPopup?.Find("loading");
        popupLoadingText?.SetActive(false);
    }

    private void FindHud()
    {
        var bg = canvasBackground;
        if (bg is null) return;
        txtLevel = bg.Find("TopContent/levelInfoContainer/txtLevel")?.GetComponent<Text>();
        txtScore = bg.Find("TopContent/levelInfoContainer/scoreBar/txtScore")?.GetComponent<Text>();
        txtMoves = bg.Find("TopContent/levelInfoContainer/starContainer/txtMoves")?.GetComponent<Text>();
        imgStarScore = bg.Find("TopContent/levelInfoContainer/starContainer/starScoreBarBg/starScoreBar")?.GetComponent<Image>();
        // Emptied first so that a repeated lookup cannot list a star twice.
        lstImgStarArchieve.Clear();
        for (var i = 1; i <= 3; i++)
        {
            // Looks for star1 to star3. A missing one is skipped and the rest move up: without
            // star2, star3 sits at index 1, so an index is not a star number.
            var star = bg.Find("TopContent/levelInfoContainer/starContainer/star" + Num(i) + "/archieve")?.GetComponent<Image>();
            if (star is not null) lstImgStarArchieve.Add(star);
        }
        imgMagicChargeCircle = bg.Find("BottomContent/skillContainer/magicCharge/magicChargeCircle")?.GetComponent<Image>();
        btnSetting = bg.Find("BottomContent/setting")?.GetComponent<Button>();
        btnSetting?.OnClick.AddListener(OnPauseClick);
        if (bg.Find("BottomContent/btnAutoPlay") is { } auto)
        {
            txtAutoPlay = auto.Find("Text")?.GetComponent<Text>();
            // The caption is written only while the button is shown, but the click listener is
            // attached either way.
            if (txtAutoPlay is not null && auto.ActiveSelf) txtAutoPlay.Value = "Auto";
            auto.GetComponent<Button>()?.OnClick.AddListener(OnAutoClick);
        }
    }

    private static void CacheBoardTemplates()
    {
        // Two separate caches are filled: effects first, then the parts of cells and tiles. A name
        // belongs in the list that matches how it is fetched; tileExploreFx, for example, is
        // requested by CellOnBoard.ShowExploreEffect through ShowEffectFromPool.
        var rm = ResourceManager.me;
        foreach (var name in (string[])[Defines.PrefabName.boosterFxHorizal, Defines.PrefabName.frostWaveMobile, Defines.PrefabName.sameTypeFxBeam,
                     Defines.PrefabName.sameTypeFxBeamDotRoot, Defines.PrefabName.sameTypeFxBeamDotChild, Defines.PrefabName.tileExploreFx,
                     Defines.PrefabName.magicChargeFxMove, Defines.PrefabName.bonusWinFxMove])
            rm.CacheEffectPrefab(name);
        foreach (var name in (string[])[Defines.PrefabName.tileMask, Defines.PrefabName.cell, Defines.PrefabName.cellBgObstacle,
                     Defines.PrefabName.cellTileObstacle, Defines.PrefabName.tileMoveToGoal, Defines.PrefabName.spriteMoveDest,
                     Defines.PrefabName.butterFlyMoveToGoal, Defines.PrefabName.cellBackground, Defines.PrefabName.whiteBottleBallMoveToGoal])
            rm.CacheCommonPrefab(name);
    }

    /// <summary>Camera half-height: 8.4 at the design aspect, more on taller screens; the layout's own on wide ones.</summary>
    public void FixGameSize()
    {
        // A camera that is already assigned wins over the main one and is kept on later calls.
        // With neither, the size is left alone.
        cam ??= Camera.main;
        if (cam is not null) Scenes.BoardCameraFit.Apply(cam, log: true);
    }

    /// <summary>True when a popup is open (the popup layer always holds the loading indicator).</summary>
    public bool HasPopup() => gameConfig.tfPopup is { } popup && popup.ChildCount > 1;

    public void ShowPopupLoadingText(bool isShow) => popupLoadingText?.SetActive(isShow);

    /// <summary>
    /// Culture-independent because the result is also used in object paths, such as
    /// "star1/archieve" in FindHud, not just in labels.
    /// </summary>
    private static string Num(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
