/*
 * Connects the settings popup's buttons to the services that own each setting, and redraws the
 * labels and switches from those services. Awake finds the parts, adds the click handlers and
 * opens the popup; Start draws the first state. A click on a setting changes the service first and
 * then refreshes from it, so the popup keeps no setting of its own except shownFullScreen, a copy
 * used to notice outside changes. The social buttons call MyFacebook and report each outcome
 * through a message box.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Services.Social;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The settings popup: music and sound switches that always show the stored state, home and
/// ranking buttons, and social login, logout and invitation, each answer told in a box; below the
/// sound, the window and reading choices: full screen, reduced motion, tile outlines and text size.
/// It opens itself when created.
/// </summary>
public sealed class SettingScr : Behaviour
{
    public const string switchOnSprite = "toggle_on";
    public const string switchOffSprite = "toggle_off";

    public Button? btnMusic;
    public Button? btnSound;
    public Text? txtMusic;
    public Text? txtSound;
    public Button? btnFullScreen;
    public Button? btnReducedMotion;
    public Button? btnTileOutline;
    public Text? txtTextSize;
    public PopupScr? popupScr;

    /// <summary>
    /// The full-screen state last drawn; Update compares it with the window's own state to decide
    /// whether a redraw is due.
    /// </summary>
    private bool shownFullScreen;

    /// <summary>Creates the popup from "setting" and puts it on <paramref name="tfParent"/>.</summary>
    public static SettingScr? OpenMeAsPopup(Transform? tfParent)
    {
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(Defines.PrefabName.setting);
        go?.Transform.SetParent(tfParent, false);
        // Null when the popup could not be created or carries no SettingScr.
        return go?.GetComponent<SettingScr>();
    }

    protected override void Awake()
    {
        btnMusic = GameObject.Find("Box/btnMusic")?.GetComponent<Button>();
        btnSound = GameObject.Find("Box/btnSound")?.GetComponent<Button>();
        txtMusic = GameObject.Find("Box/btnMusic/Text")?.GetComponent<Text>();
        txtSound = GameObject.Find("Box/btnSound/Text")?.GetComponent<Text>();
        btnMusic?.OnClick.AddListener(OnMusicClick);
        btnSound?.OnClick.AddListener(OnSoundClick);
        btnFullScreen = Bind("Box/btnFullScreen", OnFullScreenClick);
        btnReducedMotion = Bind("Box/btnReducedMotion", OnReducedMotionClick);
        btnTileOutline = Bind("Box/btnTileOutline", OnTileOutlineClick);
        // The returned button is not kept, because only its label changes later, through
        // txtTextSize.
        Bind("Box/btnTextSize", OnTextSizeClick);
        txtTextSize = GameObject.Find("Box/btnTextSize/Text")?.GetComponent<Text>();
        Bind("Box/btnHome", OnHomeClick);
        Bind("Box/btnRanking", OnRankingClick);
        Bind("Box/btnFbInvite", OnFbInviteClick);
        Bind("Box/btnFbLogin", OnFbLoginClick);
        Bind("Box/btnFbLogout", OnFbLogoutClick);
        popupScr = GameObject.AddComponent<PopupScr>();
        popupScr.Open(GetComponent<RectTransform>()!);
    }

    /// <summary>
    /// Draws the stored states once Awake has found the buttons; the refresh methods skip parts
    /// that are missing.
    /// </summary>
    protected override void Start()
    {
        RefreshMusic();
        RefreshSound();
        RefreshDisplay();
    }

    // F11 may change the window while the popup is open.
    protected override void Update()
    {
        if (shownFullScreen != WindowSettings.me.fullScreen) RefreshDisplay();
    }

    /// <summary>
    /// Finds a button and adds its click handler. A missing button gives null and no handler, so a
    /// template may leave out a row without breaking the others.
    /// </summary>
    private Button? Bind(string path, Action action)
    {
        var button = GameObject.Find(path)?.GetComponent<Button>();
        button?.OnClick.AddListener(action);
        return button;
    }

    public void OnMusicClick()
    {
        Log.Write("btnMusic");
        AudioManager.me.PlaySound(SoundName.button);
        // The swap has to come before the refresh, which reads the new state back from
        // AudioManager.
        AudioManager.me.SwapMusicVolume();
        RefreshMusic();
    }

    public void OnSoundClick()
    {
        Log.Write("btnSound");
        // The click is requested before the swap, so it is played under the sound setting the
        // player is just leaving.
        AudioManager.me.PlaySound(SoundName.button);
        AudioManager.me.SwapSoundVolume();
        RefreshSound();
    }

    /// <summary>
    /// Passes the opposite of the current state, read when the change runs and not when the popup
    /// opened.
    /// </summary>
    public void OnFullScreenClick() => ChangeDisplay("btnFullScreen", () => WindowSettings.me.SetFullScreen(!WindowSettings.me.fullScreen));

    public void OnReducedMotionClick() =>
        ChangeDisplay("btnReducedMotion", () => AccessibilitySettings.me.SetReducedMotion(!AccessibilitySettings.me.reducedMotion));

    public void OnTileOutlineClick() => ChangeDisplay("btnTileOutline", () => AccessibilitySettings.me.SetTileOutline(!AccessibilitySettings.me.tileOutline));

    public void OnTextSizeClick() => ChangeDisplay("btnTextSize", AccessibilitySettings.me.NextTextSize);

    /// <summary>
    /// The shared path for the four display choices: log, click sound, change, then redraw. The
    /// redraw must come last, as it reads the values that change has just stored.
    /// </summary>
    private void ChangeDisplay(string logLine, Action change)
    {
        Log.Write(logLine);
        AudioManager.me.PlaySound(SoundName.button);
        change();
        RefreshDisplay();
    }

    public void OnHomeClick()
    {
        Log.Error("OnHomeClick");
        AudioManager.me.PlaySound(SoundName.button);
        // Home only closes this popup; no scene is changed here.
        popupScr?.Close();
    }

    public void OnRankingClick()
    {
        Log.Error("OnRankingClick");
        AudioManager.me.PlaySound(SoundName.button);
        // The ranking popup goes on the same parent as this one, which stays open.
        RankingScr.OpenMeAsPopup(Transform.Parent);
    }

    public void OnFbInviteClick()
    {
        Log.Write("OnFbInviteClick");
        AudioManager.me.PlaySound(SoundName.button);
        // The three callbacks stand for success, failure and cancelling, in that order; the
        // success value is ignored.
        MyFacebook.me.FBInviteFriend(
            _ => Tell("invite success", "social.inviteSuccess"),
            () => Tell("invite failed", "social.inviteFailed"),
            () => Tell("invite cancelled", "social.inviteCancelled"));
    }

    public void OnFbLoginClick()
    {
        Log.Write("===> OnFbLoginClick");
        AudioManager.me.PlaySound(SoundName.button);
        MyFacebook.me.FBLogin(
            () => Tell("Login success", "social.loginSuccess"),
            () => Tell("Login failed", "social.loginFailed"),
            () => Tell("Login cancelled", "social.loginCancelled"));
    }

    public void OnFbLogoutClick()
    {
        Log.Write("===> OnFbLogoutClick");
        AudioManager.me.PlaySound(SoundName.button);
        MyFacebook.me.FBLogout();
        // Logout has no callbacks, so the notice follows directly after the call.
        MessageBox.CreateMessageBoxInfo(LocalizationManager.Instance.Resolve("social.loggedOut"));
    }

    // Every answer of the friends service is said in a box, so the player knows what happened.
    private static void Tell(string logLine, string key)
    {
        Log.Write(logLine);
        MessageBox.CreateMessageBoxInfo(LocalizationManager.Instance.Resolve(key));
    }

    /// <summary>
    /// The icon name and the status word both come from AudioManager, so the picture and the label
    /// follow the same source.
    /// </summary>
    private void RefreshMusic() =>
        Refresh(btnMusic, txtMusic, AudioManager.GetSpriteIconMusic(), AudioManager.GetTextMusicStatus());

    private void RefreshSound() =>
        Refresh(btnSound, txtSound, AudioManager.GetSpriteIconSound(), AudioManager.GetTextSoundStatus());

    /// <summary>
    /// Redraws the display rows together, even if just one changed. It also records the full-screen
    /// state, which stops Update from redrawing again until the window changes once more.
    /// </summary>
    private void RefreshDisplay()
    {
        var settings = AccessibilitySettings.me;
        shownFullScreen = WindowSettings.me.fullScreen;
        Refresh(btnFullScreen, shownFullScreen);
        Refresh(btnReducedMotion, settings.reducedMotion);
        Refresh(btnTileOutline, settings.tileOutline);
        // A textSize of 120 is shown as 120%, with the same digits in any system culture.
        if (txtTextSize is not null) txtTextSize.Value = settings.textSize.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>
    /// Form for plain on/off settings: the label is looked up under the button, and the null icon
    /// leaves the picture as it is.
    /// </summary>
    private static void Refresh(Button? button, bool on) =>
        Refresh(button, button?.GameObject.Find("Text")?.GetComponent<Text>(), null, on ? "ON" : "OFF");

    private static void Refresh(Button? button, Text? label, string? icon, string status)
    {
        // Must match the status word exactly; any other text, including a different casing, is
        // drawn as off.
        bool on = status == "ON";
        // Without a button the label is left untouched too, even if one was passed.
        if (button is null) return;
        if (icon is not null) button.GameObject.Find("Icon")?.GetComponent<ImageMe>()?.UpdateSprite(icon);
        // The status is the game's own word; the player reads it in their language.
        label?.Localize(on ? "setting.on" : "setting.off");
        var toggle = button.GameObject.Find("Switch")?.GetComponent<Image>();
        if (toggle is not null) toggle.Sprite = Templates.UiArt.Sprite(on ? switchOnSprite : switchOffSprite);
    }
}
