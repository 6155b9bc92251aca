/*
 * Starts the log, ad and social services as child objects when the first manager wakes, and passes
 * the ad settings on to MyAdmob. The first instance to wake registers itself in SingleInstance; a
 * later one destroys its own object before building anything. The ad settings are read once,
 * during Awake, so a change made to them here afterwards does not reach MyAdmob. MyLog sends its
 * own failures back here through InnerErrorMessage.
 */
using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Game.Screens;
using Moonpetal.Game.Services.Analytics;
using Moonpetal.Game.Services.Social;

namespace Moonpetal.Game.Services.Ads;

/// <summary>The services beside the game, made once: the ads façade and the social façade as its children.</summary>
public sealed class MySdkManager : Behaviour
{
    public bool isUseAds = true;
    public bool isUseTestAds;
    public bool isUseTestDevice;
    /// <summary>Keeps the services' own faults (in <see cref="errorString"/> and the log); on in development runs.</summary>
    public bool isDebug = Engine.Application.isEditor;
    public string errorString = "";
    public string admobBannerAdsIdAndroid = "moonpetal-banner";
    public string admobInterAdsIdAndroid = "moonpetal-interstitial";
    public string admobVideoAdsIdAndroid = "moonpetal-rewarded";
    public string admobBannerAdsIdAndroidTest = "moonpetal-test-banner";
    public string admobInterAdsIdAndroidTest = "moonpetal-test-interstitial";
    public string admobVideoAdsIdAndroidTest = "moonpetal-test-rewarded";
    public string admobBannerAdsIdIos = "", admobInterAdsIdIos = "", admobVideoAdsIdIos = "";

    /// <summary>
    /// Null until Awake has built the children, and for good on a duplicate that gave way to the
    /// first instance.
    /// </summary>
    public MyLog? myLog;
    public MyAdmob? myAdmob;
    public MyFacebook? myFacebook;

    /// <summary>The instance placed in the first scene, or one made now for a game that starts elsewhere.</summary>
    public static MySdkManager me => SingleInstance<MySdkManager>.Find() ?? new GameObject("MySdkManager").AddComponent<MySdkManager>();

    protected override void Awake()
    {
        if (SingleInstance<MySdkManager>.Find() is { } existing && existing != this)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        // Registered before the children are made: a failure in StartSessionAnalytic looks up me,
        // which would otherwise find no instance and create a second manager.
        SingleInstance<MySdkManager>.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);
        myLog = new GameObject("MyLog", GameObject.Transform).AddComponent<MyLog>();
        myLog.StartSessionAnalytic();
        SetupAdmob();
        myFacebook = new GameObject("MyFacebook", GameObject.Transform).AddComponent<MyFacebook>();
    }

    private void SetupAdmob()
    {
        myAdmob = new GameObject("MyAdmob", GameObject.Transform).AddComponent<MyAdmob>();
        myAdmob.isUseAds = isUseAds;
        myAdmob.isUseTestDevice = isUseTestDevice;
        if (isUseTestAds)
        {
            // Overwrites the manager's own fields, so the copies and log lines below show the ids
            // really in use.
            admobBannerAdsIdAndroid = admobBannerAdsIdAndroidTest;
            admobInterAdsIdAndroid = admobInterAdsIdAndroidTest;
            admobVideoAdsIdAndroid = admobVideoAdsIdAndroidTest;
        }
        myAdmob.admobBannerAdsIdAndroid = admobBannerAdsIdAndroid;
        myAdmob.admobInterAdsIdAndroid = admobInterAdsIdAndroid;
        myAdmob.admobVideoAdsIdAndroid = admobVideoAdsIdAndroid;
        Log.Write("SetupAdmob ===> [isUseAds:" + isUseAds + "] [isUseTestAds:" + isUseTestAds + "]");
        Log.Write("[admobBannerAdsIdAndroid:" + admobBannerAdsIdAndroid + "] [admobInterAdsIdAndroid:" + admobInterAdsIdAndroid
                  + "] [admobVideoAdsIdAndroid:" + admobVideoAdsIdAndroid + "]");
    }

    /// <summary>
    /// Each message is appended after a line break, so a non-empty text starts with one. It is
    /// written through Log and not MyLog, whose own failures arrive here and could otherwise circle
    /// back.
    /// </summary>
    public void InnerErrorMessage(string message)
    {
        if (!isDebug) return;
        errorString += "\n" + message;
        Log.Write(message);
    }
}
