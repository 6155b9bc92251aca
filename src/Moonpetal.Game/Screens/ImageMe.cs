using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Screens;

/// <summary>Shows a board-atlas sprite by name on a user-interface image.</summary>
public sealed class ImageMe : Behaviour
{
    public Image? img;
    public string spriteName = "";
    public AtlasType atlasType = AtlasType.Board;

    protected override void Awake() => img ??= GetComponent<Image>();

    protected override void Start()
    {
        if (!string.IsNullOrEmpty(spriteName)) UpdateSprite(spriteName);
    }

    public void UpdateSprite(string name)
    {
        spriteName = name;
        if (!AtlasManager.IsAvailable) return;
        if (img is null)
        {
            Log.Error("this.img is null");
            return;
        }
        img.Sprite = AtlasManager.me.GetSprite(name, atlasType);
        // An image without a picture would draw as a plain block.
        img.Enabled = img.Sprite is not null;
    }
}
