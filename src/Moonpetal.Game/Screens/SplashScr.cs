using System.Collections;
using Moonpetal.Engine;
using Moonpetal.Engine.Hosting;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Time;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Services;

namespace Moonpetal.Game.Screens;

/// <summary>
/// Start-up: turns the log on for development runs, creates the services, loads the service
/// templates one by one while showing the progress, then changes to the next scene.
/// </summary>
public sealed class SplashScr : Behaviour
{
    public const string curtainName = "ChangeScreenPrefab";

    public Text? lblLoading;
    public string nextSceneName = "";
    public List<string> lstSingletonPrefabName = [];
    public readonly List<GameObject> lstSingletonPrefabObject = [];
    public int currentSingletonIdx;
    public Transform? goGameSingleton;
    public bool isShowQuit;
    private float titleShownAt;
    private float titleHold;
    private bool titleSkipped;

    private sealed class State { public bool isEnterSplash; }

    /// <summary>Set once the splash scene has been created in this run; never cleared.</summary>
    public static bool isEnterSplash => GameHost.Current.Services.Find<State>()?.isEnterSplash == true;

    /// <summary>The map and board scenes call this first: a run that skipped start-up goes back to it.</summary>
    public static bool SendBackToSplashIfNeeded()
    {
        if (isEnterSplash) return false;
        SceneManager.LoadScene("Splash");
        return true;
    }

    protected override void Awake()
    {
        // A desktop window has no system bars to give back, so there is no full-screen mode to leave.
        GameHost.Current.Logger.Enabled = Application.isEditor;
        _ = ResourceManager.me;
        Application.targetFrameRate = 48;
        GameHost.Current.Services.GetOrCreate<State>().isEnterSplash = true;
    }

    protected override void Start()
    {
        AudioManager.me.PlaySplashMusic();
        titleShownAt = Time.time;
        titleHold = GameHost.Current.Store.GetInt(titleSeenKey) == 1 ? titleSecondsSeen : titleSeconds;
        currentSingletonIdx = 0;
        LoadSingleton();
    }

    private void LoadSingleton()
    {
        if (currentSingletonIdx >= lstSingletonPrefabName.Count)
        {
            StartCoroutine(StartGame());
            return;
        }
        var index = currentSingletonIdx;
        ResourceManager.LoadCreatePrefabAsync(this, lstSingletonPrefabName[index],
            percent => SetLoading("Loading resource (" + (index + 1) + ") " + percent + "%"),
            go =>
            {
                if (go.Name == curtainName)
                {
                    go.Transform.SetParent(GameManager.me?.canvasChangeScreen, false);
                    var curtain = go.GetComponent<ChangeScreenScr>();
                    curtain?.InitMe();
                    go.SetActive(false);
                }
                else
                {
                    go.Transform.SetParent(goGameSingleton, false);
                }
                lstSingletonPrefabObject.Add(go);
                currentSingletonIdx++;
                LoadSingleton();
            },
            message => SetLoading("Loading resource (" + (index + 1) + ") error " + message));
    }

    private void SetLoading(string text)
    {
        if (lblLoading is not null) lblLoading.Value = text;
    }

    /// <summary>
    /// Seconds of game time the title stays up on a first start before the curtain starts to
    /// close, however quick the loading. The title is read mostly during the close, which keeps
    /// its middle in view to the end, so it is seen for 0.55 s; a longer hold would only keep the
    /// player waiting for the map, which loads behind the closed curtain anyway.
    /// </summary>
    public const float titleSeconds = 0.15f;

    /// <summary>
    /// The hold for a profile that has read the title before: a few frames, so the title is still
    /// whole on screen before the curtain moves over it for its 0.4 s close.
    /// </summary>
    public const float titleSecondsSeen = 0.05f;

    /// <summary>Set once a profile has had the title up for its time (or passed it on); from then on it holds <see cref="titleSecondsSeen"/>.</summary>
    public const string titleSeenKey = "titleSeen";

    private IEnumerator StartGame()
    {
        yield return null;
        while (isShowQuit || (Time.time - titleShownAt < titleHold && !titleSkipped)) yield return null;
        GameHost.Current.Store.SetInt(titleSeenKey, 1);
        var next = nextSceneName;
        // A level asked for at launch (the desktop's --level) is opened straight after start-up.
        if (GameHost.Current.StartLevel is { } level)
        {
            Board.BoardManager.selectedLevel = level;
            next = Scenes.BoardScene.name;
        }
        // Without a curtain among the templates the change still happens, only uncovered.
        if (ChangeScreenScr.instance is { } curtain) curtain.ChangeScene(next);
        else SceneManager.LoadScene(next);
    }

    protected override void Update()
    {
        // A player who has read the title goes on at once with a click, Space or Enter.
        if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) titleSkipped = true;
        if (!Input.GetKeyDown(KeyCode.Escape) || isShowQuit) return;
        isShowQuit = true;
        MessageBox.CreateMessageBox(Level.GameConfig.me.tfPopup, "Info", "Are you sure want to quit game ?", "Ok",
            () => isShowQuit = false,
            () =>
            {
                isShowQuit = false;
                Application.Quit();
            });
    }
}
