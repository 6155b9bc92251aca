using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Screens;

namespace Moonpetal.Game.Services.Social;

/// <summary>
/// What the local friends service's cards share: "Box/btnCancel" and the close button answer
/// cancelled, "Box/btnFail" answers an error; the answer comes once, after the card has closed.
/// </summary>
public abstract class SocialCardScr : PopupScr
{
    public const string failureText = "The friends service could not be reached.";

    private Action<ISocialResult>? onAnswer;

    /// <summary>A card made from its template, or null (nothing left behind) when the template or its behaviour is missing.</summary>
    protected static T? Create<T>(string templateName, Transform? tfParent) where T : SocialCardScr
    {
        if (tfParent is null) return null;
        var go = ResourceManager.me.InstancePopupImmedialyWithoutCache(templateName);
        var card = go?.GetComponent<T>();
        if (card is null)
        {
            GameObject.Destroy(go);
            return null;
        }
        card.Transform.SetParent(tfParent, false);
        return card;
    }

    protected void ShowMe(Action<ISocialResult> onAnswer)
    {
        this.onAnswer = onAnswer;
        onClose = () => onAnswer(LocalSocialResult.cancelled);
        Bind("Box/btnCancel", Close);
        Bind("Box/btnFail", () => Answer(LocalSocialResult.Failure(failureText)));
        GameObject.SetActive(false);
        Open(GetComponent<RectTransform>()!);
    }

    protected void Answer(ISocialResult result) => CloseWithoutTriggerEvent(() => onAnswer?.Invoke(result));

    protected void Bind(string path, Action action) => GameObject.Find(path)?.GetComponent<Button>()?.OnClick.AddListener(action);
}
