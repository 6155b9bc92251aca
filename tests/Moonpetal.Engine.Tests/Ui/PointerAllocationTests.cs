/*
 * Checks that hovering, clicking and dragging over eight buttons and eight colliders allocates no
 * managed memory once warmed up. A sweep clicks each button and presses each collider, and the
 * counters prove that the events really arrived during the measured rounds.
 */
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tests.Ui;

public class PointerAllocationTests
{
    private sealed class PressCounter : Behaviour
    {
        public int Presses;
        protected internal override void OnMouseDown() => Presses++;
    }

    [Fact]
    public void Hovering_pressing_and_clicking_allocate_nothing_per_frame()
    {
        var f = new PointerFixture();
        var canvas = f.Canvas("canvas", 1);
        var clicks = 0;
        var counters = new List<PressCounter>();
        for (var i = 0; i < 8; i++)
        {
            // Buttons across the upper half, colliders across the lower half.
            f.Button(canvas, "btn" + i, x: -420 + i * 120, y: 300).OnClick.AddListener(() => clicks++);
            counters.Add(f.Collider("col" + i, order: 0, x: -4.2f + i * 1.2f, y: -3, probe: false).AddComponent<PressCounter>());
        }
        f.Settle();

        void Sweep()
        {
            for (var i = 0; i < 8; i++)
            {
                // Buttons are 200 pixels wide but only 120 apart, so they overlap; each centre
                // still lies inside its own button alone.
                f.Host.Click(PointerFixture.Px(-4.2f + i * 1.2f, 3));
                // Pressed on the collider and released above the buttons, so the drag adds a press
                // but no click.
                f.Host.Drag(PointerFixture.Px(-4.2f + i * 1.2f, -3), PointerFixture.Px(4, 6));
            }
        }
        Sweep(); // warm up lists and snapshots
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 20; round++) Sweep();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One warm-up sweep and 20 measured ones make 21 rounds.
        Assert.Equal(8 * 21, clicks);
        Assert.All(counters, c => Assert.Equal(21, c.Presses));
    }
}
