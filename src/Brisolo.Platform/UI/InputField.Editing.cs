namespace Brisolo.Platform.UI;

/// <summary>Keyboard editing: typing over the selection, deleting, caret moves with Shift selecting, and the clipboard.</summary>
public sealed partial class InputField
{
    public void OnKey(UiKey key, bool shift, bool control)
    {
        if (!CanFocus) return;
        switch (key)
        {
            case UiKey.A when control: anchor = 0; MoveCaret(value.Length, extend: true); break;
            case UiKey.C when control: Copy(); break;
            case UiKey.X when control: Cut(); break;
            case UiKey.V when control: Paste(); break;
            case UiKey.Backspace: DeleteBackward(); break;
            case UiKey.Delete: DeleteForward(); break;
            case UiKey.Left: Step(shift, -1); break;
            case UiKey.Right: Step(shift, +1); break;
            case UiKey.Home when !control: MoveCaret(0, shift); break;
            case UiKey.End when !control: MoveCaret(value.Length, shift); break;
            case UiKey.Enter or UiKey.Escape: Device.Input.SetFocus(null); break;
            case UiKey.Up or UiKey.Down or UiKey.PageUp or UiKey.PageDown or UiKey.Home or UiKey.End: onOtherKey?.Invoke(key); break;
        }
    }

    /// <summary>Types one character over the selection; control characters and characters past the limit are refused.</summary>
    public void OnCharacter(char c)
    {
        if (!CanFocus || char.IsControl(c)) return;
        Insert(c.ToString());
    }

    private void Insert(string typed)
    {
        if (characterLimit > 0) typed = Truncate(typed, characterLimit - (value.Length - (SelectionEnd - SelectionStart)));
        if (typed.Length == 0) return;
        int at = SelectionStart;
        Replace(at, SelectionEnd, typed);
        MoveCaret(at + typed.Length, extend: false);
    }

    private void DeleteBackward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret == 0) return;
        int from = Previous(caret);
        Replace(from, caret, "");
        MoveCaret(from, extend: false);
    }

    private void DeleteForward()
    {
        if (HasSelection) { DeleteSelection(); return; }
        if (caret == value.Length) return;
        Replace(caret, Next(caret), "");
        MoveCaret(caret, extend: false);
    }

    private void DeleteSelection()
    {
        int at = SelectionStart;
        Replace(at, SelectionEnd, "");
        MoveCaret(at, extend: false);
    }

    /// <summary>One character left or right; without Shift a selection collapses to its side instead.</summary>
    private void Step(bool extend, int direction)
    {
        if (!extend && HasSelection) MoveCaret(direction < 0 ? SelectionStart : SelectionEnd, extend: false);
        else MoveCaret(direction < 0 ? Previous(caret) : Next(caret), extend);
    }

    /// <summary>Copying a password out of its field is never allowed.</summary>
    private bool MayCopy => contentType != InputContentType.Password && HasSelection;

    private void Copy()
    {
        if (MayCopy) Device.Input.Clipboard.SetText(SelectedText);
    }

    private void Cut()
    {
        if (!MayCopy) return;
        Copy();
        DeleteSelection();
    }

    /// <summary>Pastes the clipboard as one line: line breaks and other control characters are dropped, the rest cut to the limit.</summary>
    private void Paste()
    {
        var pasted = new string(Device.Input.Clipboard.GetText().Where(c => !char.IsControl(c)).ToArray());
        Insert(pasted);
    }

    private void Replace(int from, int to, string with)
    {
        value = string.Concat(value.AsSpan(0, from), with, value.AsSpan(to));
        caret = anchor = Math.Min(from, value.Length);
        ShowText();
        onValueChanged?.Invoke(value);
    }

    private int Previous(int i) => i >= 2 && char.IsSurrogatePair(value[i - 2], value[i - 1]) ? i - 2 : Math.Max(0, i - 1);
    private int Next(int i) => i + 1 < value.Length && char.IsSurrogatePair(value[i], value[i + 1]) ? i + 2 : Math.Min(value.Length, i + 1);
}
