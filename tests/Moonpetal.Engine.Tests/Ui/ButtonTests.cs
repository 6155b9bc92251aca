/*
 * Drives a button with a simulated pointer and checks when it clicks and how it looks. Build makes
 * a canvas with a group, a button and an icon on it; a test then settles the layout, moves,
 * presses and releases through the fixture, and reads the click count or the button's state. Each
 * of those pointer steps runs one frame, while setting a property runs none. The last test
 * exercises the click event alone, without a canvas.
 */
using System.Numerics;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Ui;

namespace Moonpetal.Engine.Tests.Ui;

public class ButtonTests
{
    /// <summary>
    /// The viewport centre, where the button reaches 100 pixels to each side. Away is 300 pixels
    /// off on both axes, clear of the button and its icon.
    /// </summary>
    private static readonly Vector2 OnButton = PointerFixture.Px(0, 0);
    private static readonly Vector2 Away = PointerFixture.Px(3, 3);

    private static (PointerFixture F, Button Button, CanvasGroup Group) Build()
    {
        var f = new PointerFixture();
        var canvas = f.Canvas("canvas", 0);
        // The group sits on the canvas object, above the button, so the group cases test settings
        // that reach the button from its parent.
        var group = canvas.GameObject.AddComponent<CanvasGroup>();
        var button = f.Button(canvas, "btnPlay");
        // An icon on the right half of the button, itself a raycast target.
        f.Image(button, "icon", x: 50, probe: false);
        return (f, button, group);
    }

    [Theory]
    [InlineData("click", "interactable", 1)]
    [InlineData("click on the icon", "interactable", 1)]
    [InlineData("held a while", "interactable", 1)]
    [InlineData("dragged off and back", "interactable", 1)]
    [InlineData("released elsewhere", "interactable", 0)]
    [InlineData("pressed elsewhere", "interactable", 0)]
    [InlineData("click", "not interactable", 0)]
    [InlineData("click", "locked canvas group", 0)]
    [InlineData("click", "canvas group letting rays through", 0)]
    [InlineData("click", "locked during the press", 0)]
    [InlineData("click", "unlocked during the press", 0)]
    public void A_button_clicks_once_for_a_press_and_release_over_it(string gesture, string setup, int clicks)
    {
        var (f, button, group) = Build();
        var count = 0;
        button.OnClick.AddListener(() => count++);
        // Setups without a case, such as "locked during the press", start with the button
        // interactable.
        switch (setup)
        {
            case "not interactable" or "unlocked during the press": button.Interactable = false; break;
            case "locked canvas group": group.Interactable = false; break;
            case "canvas group letting rays through": group.BlocksRaycasts = false; break;
        }
        f.Settle();

        f.MoveTo(gesture switch
        {
            "pressed elsewhere" => Away,
            "click on the icon" => PointerFixture.Px(0.8f, 0),
            _ => OnButton,
        });
        f.Press();
        // The flag flips between the press and the release. Both directions expect no click, so
        // the button has to be interactable at both ends of the gesture.
        if (setup is "locked during the press" or "unlocked during the press") button.Interactable = !button.Interactable;
        switch (gesture)
        {
            case "held a while": f.Host.RunFrames(10); break;
            // Each move runs its own frame, so the button sees the pointer leave and return before
            // the release.
            case "dragged off and back": f.MoveTo(Away); f.MoveTo(OnButton); break;
            case "released elsewhere": f.MoveTo(Away); break;
            case "pressed elsewhere": f.MoveTo(OnButton); break;
        }
        f.Release();
        // The extra frames give a late or repeated click time to show up in the count.
        f.Host.RunFrames(3);

        Assert.Equal(clicks, count);
    }

    [Theory]
    [InlineData(ButtonTransition.ColorTint)]
    [InlineData(ButtonTransition.SpriteSwap)]
    public void The_look_follows_hover_press_and_interactability(ButtonTransition transition)
    {
        var (f, button, _) = Build();
        var texture = new TextureRef("ui.png", 64, 64);
        // Each call makes a separate sprite, which lets Assert.Same below tell the looks apart by
        // reference.
        Sprite MakeSprite(string name) => new(name, texture, 0, 0, 8, 8, new Vector2(0.5f), 100);
        var image = (Image)button.TargetGraphic!;
        image.Sprite = MakeSprite("normal");
        // Red differs from the white tint, so a look that wrote into Color instead of Tint would
        // be noticed.
        image.Color = new Color(1, 0, 0);
        button.Transition = transition;
        button.HighlightedSprite = MakeSprite("hover");
        button.PressedSprite = MakeSprite("pressed");
        button.DisabledSprite = MakeSprite("disabled");
        f.Settle();

        // Checks the state and that only the chosen transition acts: ColorTint leaves the image's
        // own sprite active, and SpriteSwap leaves the tint white. Normal takes the default arm,
        // where the image's own sprite is expected.
        void Expect(SelectionState state)
        {
            Assert.Equal(state, button.State);
            var (tint, sprite) = state switch
            {
                SelectionState.Highlighted => (button.HighlightedColor, button.HighlightedSprite),
                SelectionState.Pressed => (button.PressedColor, button.PressedSprite),
                SelectionState.Disabled => (button.DisabledColor, button.DisabledSprite),
                _ => (button.NormalColor, image.Sprite),
            };
            if (transition == ButtonTransition.ColorTint)
            {
                Assert.Equal(tint, image.Tint);
                Assert.Same(image.Sprite, image.ActiveSprite);
            }
            else
            {
                Assert.Equal(Color.White, image.Tint);
                Assert.Same(sprite, image.ActiveSprite);
            }
            // The game's own colour is never overwritten by the look.
            Assert.Equal(new Color(1, 0, 0), image.Color);
            Assert.Equal(image.Color * image.Tint, image.DrawColor);
        }

        Expect(SelectionState.Normal);
        f.MoveTo(OnButton);
        Expect(SelectionState.Highlighted);
        f.MoveTo(PointerFixture.Px(0.8f, 0)); // onto its icon: still over the button
        Expect(SelectionState.Highlighted);
        f.Press();
        Expect(SelectionState.Pressed);
        // The press is still held here. Leaving shows Normal, and coming back shows Pressed again
        // without a second press.
        f.MoveTo(Away);
        Expect(SelectionState.Normal);
        f.MoveTo(OnButton);
        Expect(SelectionState.Pressed);
        f.Release();
        Expect(SelectionState.Highlighted);
        button.Interactable = false;
        // Setting Interactable runs no frame, so one is stepped before the look is checked.
        f.Frame();
        Expect(SelectionState.Disabled);
        button.Interactable = true;
        f.MoveTo(Away);
        Expect(SelectionState.Normal);
    }

    [Fact]
    public void A_button_switched_off_while_pressed_comes_back_unpressed()
    {
        var (f, button, _) = Build();
        f.Settle();
        f.MoveTo(OnButton);
        f.Press();
        Assert.Equal(SelectionState.Pressed, button.State);

        button.GameObject.SetActive(false);
        // The release and the move happen while the button is inactive, so the pressed state has
        // to be gone without the button receiving the release.
        f.Release();
        f.MoveTo(Away);
        button.GameObject.SetActive(true);
        f.Frame();

        Assert.Equal(SelectionState.Normal, button.State);
        Assert.Equal(button.NormalColor, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void Listeners_re_bound_during_a_click_take_effect_from_the_next_one()
    {
        var click = new UiEvent();
        var journal = new List<string>();
        // The first Invoke still reaches "second" although the listeners were removed midway, and
        // does not run the one added meanwhile. The second Invoke finds only "rebound".
        click.AddListener(() =>
        {
            journal.Add("first");
            click.RemoveAllListeners();
            click.AddListener(() => journal.Add("rebound"));
        });
        click.AddListener(() => journal.Add("second"));

        click.Invoke();
        click.Invoke();

        Assert.Equal(["first", "second", "rebound"], journal);
    }
}
