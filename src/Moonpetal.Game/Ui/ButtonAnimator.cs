/*
 * Scales a button by a sine of the game time while enabled, and puts it back to full size when
 * stopped.
 */
using System.Numerics;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Game.Ui;

/// <summary>Makes a button gently pulse to draw the eye.</summary>
public sealed class ButtonAnimator : Behaviour
{
    public float _period = 1.618f;
    public float _scaleMult = 1.2f;
    public RectTransform? _rectTransform;

    protected override void Awake() => _rectTransform ??= GetComponent<RectTransform>();

    protected override void Update()
    {
        // The sine swings both ways: a multiplier of 1.2 moves the scale between 0.8 and 1.2, once
        // per period.
        var s = 1f + MathF.Sin(Engine.Time.Time.time * 6.28f / _period) * (_scaleMult - 1f);
        Transform.LocalScale = new Vector3(s, s, s);
    }

    public void SetIsPlaying(bool playing)
    {
        Enabled = playing;
        if (!playing) Transform.LocalScale = Vector3.One;
    }
}
