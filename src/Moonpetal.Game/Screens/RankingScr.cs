using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;
using Moonpetal.Game.Profile;
using Moonpetal.Game.Services.Localization;
using Moonpetal.Game.Ui;

namespace Moonpetal.Game.Screens;

/// <summary>
/// The table of the player's best scores, read from the profile: the levels won most recently with
/// their stars and best score, under a line with the levels won and the stars in all.
/// </summary>
public sealed class RankingScr : Behaviour
{
    public const int rowCount = 8;

    public PopupScr? popupScr;

    /// <summary>Creates the popup from "ranking" and puts it on <paramref name="tfParent"/>.</summary>
    public static RankingScr? OpenMeAsPopup(Transform? tfParent)
    {
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(Defines.PrefabName.ranking);
        go?.Transform.SetParent(tfParent, false);
        return go?.GetComponent<RankingScr>();
    }

    protected override void Awake()
    {
        var profile = UserData.me;
        // Levels below the one to play next have been won; the newest come first.
        var won = Math.Clamp(profile.lastUnlockMapNode - 1, 0, Defines.totalMapNode);
        Resolver("Box/total")?.Show(won, profile.totalStar);
        GameObject.Find("Box/empty")?.SetActive(won == 0);
        for (var i = 0; i < rowCount; i++)
        {
            var row = GameObject.Find("Box/row" + (i + 1));
            var level = won - i;
            row?.SetActive(level >= 1);
            if (row is null || level < 1) continue;
            row.Find("level")?.GetComponent<LocaleResolverForText>()?.Show(level);
            var score = row.Find("score")?.GetComponent<Text>();
            if (score is not null) score.Value = profile.BestScore(level).ToStringMoney();
            var stars = profile.Stars(level);
            for (var s = 1; s <= 3; s++)
                if (row.Find("star" + s)?.GetComponent<Image>() is { } star) star.Sprite = BoardView.BoardArt.Sprite(s <= stars ? "star" : "starEmpty");
        }
        popupScr = GameObject.AddComponent<PopupScr>();
        popupScr.Open(GetComponent<RectTransform>()!);
    }

    private LocaleResolverForText? Resolver(string path) => GameObject.Find(path)?.GetComponent<LocaleResolverForText>();
}
