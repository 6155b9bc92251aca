/*
 * Puts a named atlas sprite on a SpriteRenderer, at Start when spriteName is set and again on each
 * UpdateSprite call.
 */
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>Shows a board-atlas sprite by name on a scene sprite.</summary>
public sealed class SpriteMe : Behaviour
{
    public SpriteRenderer? sprite;
    public string spriteName = "";
    public AtlasType atlasType = AtlasType.Board;

    protected override void Awake() => sprite ??= GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(spriteName)) UpdateSprite(spriteName);
    }

    public void UpdateSprite(string name)
    {
        spriteName = name;
        // The name is already stored, so a call made before Awake found the renderer is made good
        // by Start.
        if (!AtlasManager.IsAvailable || sprite is null) return;
        sprite.Sprite = AtlasManager.me.GetSprite(name, atlasType);
    }
}
