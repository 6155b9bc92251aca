using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>
/// One level on the map, on its anchor's pointer collider. A press that starts on a node may
/// still drag the map, so every pointer step also goes to the scroll.
/// </summary>
public sealed class MapNodeScr : Behaviour
{
    public MapManaagerScr? mapManaager;
    public Action<MapNodeScr>? onMouseDown;
    public Action<MapNodeScr>? onMouseUp;
    public int nodeNumber;

    private bool Blocked => mapManaager?.HasPopup() == true;

    protected override void OnMouseDown()
    {
        Log.Write("OnMouseDown");
        if (Blocked) return;
        mapManaager?.smoothScrollScr?.Press();
        onMouseDown?.Invoke(this);
    }

    protected override void OnMouseDrag()
    {
        if (!Blocked) mapManaager?.smoothScrollScr?.Drag();
    }

    protected override void OnMouseUp()
    {
        Log.Write("OnMouseUp");
        if (Blocked) return;
        mapManaager?.smoothScrollScr?.Release();
        onMouseUp?.Invoke(this);
    }
}
