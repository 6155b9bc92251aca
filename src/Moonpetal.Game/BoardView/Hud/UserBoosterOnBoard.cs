/*
 * Shows one booster's icon and count, and marks the button while it is chosen. InitMe binds the
 * booster and fills both parts; after that the owner calls UpdateBoosterValue when the count
 * changes, and SelectMe or DeSelectMe when the choice does.
 */
using System.Globalization;
using Moonpetal.Engine.Rendering;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.BoardView;

/// <summary>One of the player's booster buttons on the board, with its count.</summary>
public sealed class UserBoosterOnBoard : Behaviour
{
    public static readonly Color selectedTint = new(1f, 0f, 0f, 1f);

    // The chosen booster also stands out by its size, for players who do not tell red apart.
    public const float selectedScale = 1.15f;

    public UserBooster? userBooster;
    public Button? btn;
    public Image? imgIcon;
    public Text? txtValue;

    protected override void Awake() => FindParts();

    /// <summary>
    /// Runs from both Awake and InitMe, so either may come first; parts already found are kept.
    /// </summary>
    private void FindParts()
    {
        btn ??= GetComponent<Button>();
        imgIcon ??= GameObject.Find("icon")?.GetComponent<Image>();
        txtValue ??= GameObject.Find("circleNumber/txtValue")?.GetComponent<Text>();
    }

    public static string IconName(UserBooster booster) => "booster_ui_" + booster.boosterType;

    public void InitMe(UserBooster userBooster)
    {
        FindParts();
        this.userBooster = userBooster;
        // Comes before the icon check, so the count is written even when the button has no icon.
        UpdateBoosterValue();
        if (imgIcon is null) return;
        imgIcon.Sprite = BoardArt.Sprite(IconName(userBooster));
        // With no sprite for this booster the image is switched off.
        imgIcon.Enabled = imgIcon.Sprite is not null;
        imgIcon.SetNativeSize();
    }

    public void UpdateBoosterValue()
    {
        if (txtValue is not null && userBooster is not null)
            txtValue.Value = userBooster.totalInBag.ToString(CultureInfo.InvariantCulture);
    }

    public void SelectMe()
    {
        if (imgIcon is null) return;
        imgIcon.Color = selectedTint;
        imgIcon.Transform.LocalScale = new System.Numerics.Vector3(selectedScale, selectedScale, 1f);
    }

    /// <summary>
    /// Undoes both marks of SelectMe, tint and scale; a new mark there needs its reset here.
    /// </summary>
    public void DeSelectMe()
    {
        if (imgIcon is null) return;
        imgIcon.Color = Color.White;
        imgIcon.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
