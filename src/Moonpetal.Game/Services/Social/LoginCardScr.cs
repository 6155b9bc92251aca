using Moonpetal.Engine.Scenes;

namespace Moonpetal.Game.Services.Social;

/// <summary>The local friends service's login card: Allow grants the permissions asked for, Cancel or Fail refuse.</summary>
public sealed class LoginCardScr : SocialCardScr
{
    public static LoginCardScr? OpenMeAsPopup(Transform? tfParent, IReadOnlyList<string> permissions, Action<ISocialResult> onAnswer)
    {
        var card = Create<LoginCardScr>(LocalSocialSdk.loginCardName, tfParent);
        if (card is null) return null;
        card.Bind("Box/btnAllow", () => card.Answer(LocalSocialResult.Success(new Dictionary<string, object>
        {
            ["granted_permissions"] = string.Join(",", permissions),
        })));
        card.ShowMe(onAnswer);
        return card;
    }
}
