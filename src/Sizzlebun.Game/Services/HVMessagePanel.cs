using Sizzlebun.Engine.Core;
using Sizzlebun.Engine.UI;
using Sizzlebun.Game.Services;

namespace Halvorn.UI;

/// <summary>A popup with a title, a message and an OK button.</summary>
public class HVMessagePanel : Behaviour
{
    public Label? text_title;
    public Label? text_message;

    public void ShowMessage(string p_title, string p_message)
    {
        if (text_title != null) text_title.Text = p_title;
        if (text_message != null) text_message.Text = p_message;
    }

    public void Button_OkayClicked() => HVUtilities.Instance?.HideMessagePopUp();
}
