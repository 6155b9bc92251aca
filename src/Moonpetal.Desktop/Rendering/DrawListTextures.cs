using Moonpetal.Engine.Animation;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Desktop.Rendering;

/// <summary>
/// The textures a built draw list will draw, one per sprite that uses it: world sprites and
/// particles, canvas images, then masks. Given an area, world sprites outside it are left out.
/// A struct enumerator, so a frame that walks it allocates nothing.
/// </summary>
public struct DrawListTextures(DrawList list, UiRect? worldArea = null)
{
    private int phase;
    private int index = -1;

    public TextureRef Current { get; private set; } = null!;

    /// <summary>The pixels to the world unit of the sprite <see cref="Current"/> was found by.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>Whether <see cref="Current"/> is a world sprite's, which the camera scrolls past, rather than an image of a canvas.</summary>
    public readonly bool InWorld => phase == 0;

    public readonly DrawListTextures GetEnumerator() => this;

    public bool MoveNext()
    {
        while (true)
        {
            index++;
            switch (phase)
            {
                case 0 when index < list.Entries.Count:
                    var e = list.Entries[index];
                    if (e.Kind != DrawEntryKind.Renderer) continue;
                    if (e.Renderer is SpriteRenderer { Sprite: { } sprite } s)
                    {
                        if (worldArea is { } area && !SpriteReach.Overlaps(s, area)) continue;
                        return Found(sprite);
                    }
                    if (e.Renderer is ParticleEmitter { Sprite: { } particle }) return Found(particle);
                    continue;
                case 1 when index < list.CanvasItems.Count:
                    if (list.CanvasItems[index].Graphic is Image { ActiveSprite: { } image }) return Found(image);
                    continue;
                case 2 when index < list.Masks.Count:
                    if (list.Masks[index].Sprite is { } mask) return Found(mask);
                    continue;
                case < 2:
                    phase++;
                    index = -1;
                    continue;
                default:
                    return false;
            }
        }
    }

    private bool Found(Sprite sprite)
    {
        Current = sprite.Texture;
        PixelsPerUnit = sprite.PixelsPerUnit;
        return true;
    }
}
