using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Accounts;

/// <summary>The account panels' inputs each carry their error text as the second child of the input's parent; a submit
/// button shows a busy mark instead of its label while its request runs.</summary>
public static class FormErrors
{
    public static Text? ErrorOf(InputField? input) =>
        input?.gameObject.Parent is { Children.Count: > 1 } group ? group.Children[1].GetComponent<Text>() : null;

    public static void Hide(params InputField?[] inputs)
    {
        foreach (var input in inputs) ErrorOf(input)?.gameObject.SetActive(false);
    }

    public static void Show(InputField? input, string text)
    {
        if (ErrorOf(input) is not { } label) return;
        label.text = text;
        label.gameObject.SetActive(true);
    }

    /// <summary>Busy: not clickable, the busy mark (child 0) instead of the label (child 1).</summary>
    public static void SetButtonLoading(Button? button, bool loading)
    {
        if (button == null) return;
        button.interactable = !loading;
        var children = button.gameObject.Children;
        if (children.Count > 1)
        {
            children[0].SetActive(loading);
            children[1].SetActive(!loading);
        }
    }
}
