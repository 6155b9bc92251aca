using System.Numerics;
using Moonpetal.Engine.Input;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The scrolled map content: dragged up and down by the pointer, flung on release and slowed
/// until it stops, turned by the mouse wheel, and always kept between <see cref="top"/> and
/// <see cref="bottom"/>. Every pointer step is ignored while a popup is open.
/// </summary>
public sealed class SmoothScrollScr : Behaviour
{
    /// <summary>The frame rate the fling's per-frame steps are given for.</summary>
    public const float referenceFrameRate = 48f;

    /// <summary>Pointer travel, in map units, after which a press on a node becomes a drag.</summary>
    public const float tapSlop = 0.2f;

    /// <summary>Fling step per wheel notch, in map units per reference frame (about 1.5 units in all).</summary>
    public const float wheelStep = 0.15f;

    public MapManaagerScr? mapManaager;
    public Camera? cam;
    public float fResistanceFactor = 0.9f;
    public float fStopThreashold = 0.01f;
    public float top = -64f;
    public float bottom;
    public Plane planeHit;
    public Vector3 v3StartPos;
    public Vector3 v3LastPos;
    /// <summary>The fling's step per reference frame.</summary>
    public Vector3 v3Delta;
    public float fStartTime;
    public bool bTranslating;

    private bool pressed;

    private bool Blocked => mapManaager?.HasPopup() == true;

    protected override void Start() => planeHit = new Plane(Vector3.UnitZ, -Transform.Position.Z);

    /// <summary>The pointer on the content's plane; only its height counts, the map never moves sideways.</summary>
    public Vector3 GetHitPoint()
    {
        if (cam is null) return Vector3.Zero;
        var world = cam.ScreenToWorldPoint(Input.mousePosition);
        // An orthographic camera looks straight down the forward axis, so its ray always meets the plane.
        return new Vector3(0f, world.Y, -planeHit.D);
    }

    protected override void OnMouseDown() => Press();
    protected override void OnMouseDrag() => Drag();
    protected override void OnMouseUp() => Release();

    /// <summary>A press on the map or on a node.</summary>
    public void Press()
    {
        if (Blocked) return;
        pressed = true;
        bTranslating = false;
        v3StartPos = v3LastPos = GetHitPoint();
        fStartTime = Engine.Time.Time.time;
    }

    public void Drag()
    {
        if (Blocked || !pressed) return;
        var p = GetHitPoint();
        Move(p - v3LastPos);
        v3LastPos = p;
        // Once the finger has clearly moved the map, the press is a drag, not a tap on a node.
        if (mapManaager is not null && MathF.Abs(p.Y - v3StartPos.Y) > tapSlop) mapManaager.mouseDownNode = null;
    }

    public void Release()
    {
        var wasPressed = pressed;
        pressed = false;
        if (Blocked || !wasPressed) return;
        var elapsed = Engine.Time.Time.time - fStartTime;
        // A release in its press's frame has no duration to measure a speed over: no fling.
        if (elapsed <= 0f) return;
        v3Delta = (GetHitPoint() - v3StartPos) / elapsed / referenceFrameRate;
        bTranslating = true;
    }

    /// <summary>The vertical position clamped to the scroll range.</summary>
    public void FixPosition()
    {
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = MathF.Min(bottom, MathF.Max(top, p.Y)) };
    }

    private void Move(Vector3 by)
    {
        Transform.LocalPosition += by;
        FixPosition();
    }

    protected override void Update()
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel != 0f && !Blocked && !pressed)
        {
            // The wheel turned away from the player climbs the map, so the content moves down.
            v3Delta += new Vector3(0f, -wheel * wheelStep, 0f);
            bTranslating = true;
        }
        if (!bTranslating) return;
        // Steps and slowing are per reference frame; other frame rates scale them so a fling
        // travels as far and lasts as long on any display.
        var frames = Engine.Time.Time.deltaTime * referenceFrameRate;
        Move(v3Delta * frames);
        v3Delta *= MathF.Pow(fResistanceFactor, frames);
        if (v3Delta.Length() < fStopThreashold)
        {
            bTranslating = false;
            v3Delta = Vector3.Zero;
        }
    }
}
