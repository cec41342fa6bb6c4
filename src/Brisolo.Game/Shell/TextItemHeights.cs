using System.Numerics;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;

namespace Brisolo.Game.Shell;

/// <summary>
/// Gives every text item of the scroll list on its object the height its wrapped text needs at the list's width, so
/// no paragraph is cut and the list knows how far it scrolls. Laid out again only when the width or the measurer
/// (the window's font) changes.
/// </summary>
public sealed class TextItemHeights : Component
{
    private float fittedWidth = -1;
    private ITextMeasurer? fittedWith;

    protected override void Update() => Fit();

    public void Fit()
    {
        if (GetComponent<ScrollList>() is not { } list) return;
        float width = list.gameObject.Rect.Size.X - 2 * list.padding;
        if (width == fittedWidth && Device.TextMeasurer == fittedWith) return;
        fittedWidth = width;
        fittedWith = Device.TextMeasurer;
        foreach (var item in list.content.Children)
        {
            if (item.GetComponent<Text>() is not { } text) continue;
            // The height passed in only places the block; the lines come from the width alone.
            float height = TextLayout.Layout(text, new Vector2(width, 0), fittedWith).Height;
            item.Rect.SizeDelta = new Vector2(item.Rect.SizeDelta.X, MathF.Ceiling(height));
        }
        list.Refresh();
    }
}
