using Moonpetal.Engine;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Ui;

/// <summary>Hides an object on the platforms it does not belong to.</summary>
public sealed class PlatformDisabledObject : Behaviour
{
    public bool DisableOnAndroid;
    public bool DisableOnIOS;
    public bool DisableOnDesktop;

    protected override void Awake()
    {
        if (DisableOnDesktop && Application.platform == RuntimePlatform.Desktop) GameObject.SetActive(false);
    }
}
