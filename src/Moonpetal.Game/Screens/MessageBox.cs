using Moonpetal.Engine.Logging;
using Moonpetal.Engine.Scenes;
using Moonpetal.Engine.Ui;
using Moonpetal.Game.Level;

namespace Moonpetal.Game.Screens;

/// <summary>The game's generic dialog: a title, a text, an optional OK button and a close button.</summary>
public static class MessageBox
{
    /// <summary>Opens a message box under <paramref name="tfPopup"/>. An empty <paramref name="strOk"/> hides
    /// the OK button. OK calls only <paramref name="onChooseOk"/>, the close button only
    /// <paramref name="onChooseClose"/>, each once the box has closed. Null when the template is missing.</summary>
    public static PopupScr? CreateMessageBox(Transform? tfPopup, string strTitle, string strContent, string strOk,
        Action? onChooseClose, Action? onChooseOk)
    {
        var go = ResourceManager.me.CreatePopupPrefabInstanceFromCache(Defines.PrefabName.messageBox);
        if (go is null) return null;
        go.Transform.SetParent(tfPopup, false);

        var btnOk = go.Find("Box/btnOk");
        var lblOk = go.Find("Box/btnOk/Text")?.GetComponent<Text>();
        var lblTitle = go.Find("Box/BgTitle/Text")?.GetComponent<Text>();
        var lblContent = go.Find("Box/content/Text")?.GetComponent<Text>();
        var popup = go.AddComponent<PopupScr>();

        if (lblTitle is not null) lblTitle.Value = strTitle;
        if (lblContent is not null) lblContent.Value = strContent;
        btnOk?.SetActive(strOk.Length > 0);
        if (lblOk is not null) lblOk.Value = strOk;
        go.SetActive(false);

        if (onChooseClose is not null)
            popup.onClose = () =>
            {
                Log.Write("Close");
                onChooseClose();
            };
        if (onChooseOk is not null)
            btnOk?.GetComponent<Button>()?.OnClick.AddListener(() =>
            {
                Log.Write("btnOk");
                popup.CloseWithoutTriggerEvent(onChooseOk);
            });

        popup.Open(go.GetComponent<RectTransform>()!);
        return popup;
    }

    /// <summary>An "Info" box with a text and no OK button, on the scene's popup layer.</summary>
    public static PopupScr? CreateMessageBoxInfo(string strContent) => CreateMessageBoxInfo("Info", strContent);

    public static PopupScr? CreateMessageBoxInfo(string strTitle, string strContent) =>
        CreateMessageBox(GameConfig.me.tfPopup, strTitle, strContent, "", null, null);
}
