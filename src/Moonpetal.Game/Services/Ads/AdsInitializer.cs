using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Services.Ads;

/// <summary>Starts the ads library when its scene starts.</summary>
public sealed class AdsInitializer : Behaviour
{
    protected override void Start() => AdsManager.Initialize();
}
