using System.Numerics;
using Brisolo.Desktop.Rendering;
using Brisolo.Game;
using Brisolo.Platform.Engine;
using Brisolo.Platform.UI;
using Raylib_cs;
using Image = Brisolo.Platform.UI.Image;

namespace Brisolo.Desktop.Window;

/// <summary>
/// A screen ready to draw: its elements where they go, the letterbox and the signature of how it looks, the element
/// that fills the scene behind everything else (<see cref="UiRenderer.BackdropOf"/>) and the one the keyboard's
/// selection frames (<see cref="UiRenderer.FocusOf"/>), if there are such.
/// </summary>
/// <param name="Look">The signature without the blinking caret.</param>
public sealed record ScreenPlan(IReadOnlyList<PlacedElement> Elements, Letterbox Box, int Signature, int Look, int Backdrop = -1, int Focus = -1);

/// <summary>
/// Draws a device's UI tree: each element in its own rect under its world transform, scaled into the letterbox. A frame
/// is planned first (<see cref="Plan"/>), which also makes every picture it shows, so that no picture is rasterised
/// while a frame is being drawn; then drawn (<see cref="Draw"/>).
/// </summary>
public sealed class UiRenderer(Device device, FontLibrary fonts, PictureRasterizer pictures) : IDisposable
{
    /// <summary>
    /// A renderer for the device with the window's font measuring its texts. Pictures are made when a frame first shows
    /// them, and the others a few at a time between frames (<see cref="PrepareMorePictures"/>), so the first screen
    /// appears without waiting for all of them; they are kept in the device's data folder for the next start. The share
    /// picture is left out: it is saved to a file, not shown.
    /// </summary>
    public static UiRenderer ForWindow(Device device, FontLibrary fonts)
    {
        device.TextMeasurer = new FontTextMeasurer(fonts);
        // A device without a data folder (a test's, a benchmark's) keeps nothing on disk, so neither do its pictures.
        var cache = device.Options.DataFolder is { } data
            ? new PictureCache(Path.Combine(data, "pictures"), PictureCache.VersionOf(fonts.Identity), device.Log)
            : null;
        var pictures = new PictureRasterizer(fonts, cache);
        var saved = device.Resources.LoadAll<Sprite>(GameResources.SharePicture);
        pictures.Queue(device.Resources.AllAssets<Sprite>().Where(s => !saved.Contains(s)));
        return new UiRenderer(device, fonts, pictures);
    }

    private readonly RichTextDrawer texts = new(device, fonts, pictures);
    private readonly FeltSurface felt = new();

    /// <summary>The pictures as this renderer shows them; also saves a registered picture as a PNG (<see cref="PictureRasterizer.SavePng(ResourceStore, string, string)"/>).</summary>
    public PictureRasterizer Pictures => pictures;

    /// <summary>
    /// Places the tree and makes the pictures this frame shows. Call it between frames: a picture made here switches the
    /// render target.
    /// </summary>
    public ScreenPlan Plan(Letterbox box)
    {
        var elements = UiTree.Placements(device);
        foreach (var e in elements)
            foreach (var component in e.Object.Components)
            {
                if (!component.isActiveAndEnabled) continue;
                try
                {
                    if (component is Image { sprite: { } sprite }) pictures.Prepare(sprite);
                    else if (component is Text text) texts.PreparePictures(text, SizeOf(e.Rect));
                }
                catch (Exception ex) { device.Log.Error($"A picture of '{e.Object.Name}' could not be made; it shows empty", ex); }
            }
        int focus = FocusOf(device, elements);
        int signature = ScreenSignature.Of(elements, box, focus, out int look);
        return new ScreenPlan(elements, box, signature, look, BackdropOf(elements), focus);
    }

    /// <summary>The index of the button the keyboard's selection is on while a tap could reach it, or -1.</summary>
    public static int FocusOf(Device device, IReadOnlyList<PlacedElement> elements)
    {
        if (device.Input.SelectedInReach is not { } selected) return -1;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].Object == selected.gameObject) return i;
        return -1;
    }

    /// <summary>The colour around the scenes: the letterbox bars and the window where nothing is drawn.</summary>
    public static readonly Color BarColor = new(18, 22, 20, 255);

    /// <summary>
    /// The index of the first element that shows anything, when it is a plain opaque colour or cloth (no picture, no
    /// rounding, no button tint, not turned) that covers all of its canvas; otherwise -1. The window is cleared with that
    /// colour instead of filling the scene with it (cloth is drawn over the clear): for a software renderer that fill is
    /// a good part of a frame.
    /// </summary>
    internal static int BackdropOf(IReadOnlyList<PlacedElement> elements)
    {
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            Image? plain = null;
            bool shows = false;
            foreach (var component in e.Object.Components)
            {
                if (!component.isActiveAndEnabled) continue;
                if (component is Image image) { shows |= image.color.A > 0.001f; plain = image; }
                else if (component is Text { text.Length: > 0 }) return -1;
            }
            if (!shows) continue;
            bool opaquePlain = plain is { sprite: null, cornerRadius: <= 0 } && plain.color.A >= 0.999f && TintOf(e.Object) == Rgba.White;
            bool upright = e.World.M12 == 0 && e.World.M21 == 0;
            bool covers = e.Bounds.X <= e.Clip.X && e.Bounds.Y <= e.Clip.Y && e.Bounds.Right >= e.Clip.Right && e.Bounds.Bottom >= e.Clip.Bottom;
            return opaquePlain && upright && covers ? i : -1;
        }
        return -1;
    }

    /// <summary>Makes up to <paramref name="budget"/> worth of the pictures no frame has shown yet; false once all are made.</summary>
    public bool PrepareMorePictures(TimeSpan budget)
    {
        try { return pictures.PrepareQueued(budget); }
        catch (Exception e)
        {
            device.Log.Error("A picture could not be made ahead; it shows empty", e);
            return true;
        }
    }

    /// <summary>Clears the window (with the backdrop's colour where the plan has one) and draws the plan's elements.</summary>
    public void Draw(ScreenPlan plan)
    {
        var box = plan.Box;
        Clear(plan);
        var toWindow = Matrix3x2.CreateScale(box.Scale) * Matrix3x2.CreateTranslation(box.Offset);
        DrawShadows(plan, toWindow);
        RectangleF? scissor = null;
        for (int i = 0; i < plan.Elements.Count; i++)
        {
            var e = plan.Elements[i];
            if (i == plan.Backdrop || !ShowsAnything(e.Object)) continue;
            var clip = ToWindow(e.Clip, box);
            if (clip != scissor)
            {
                if (scissor != null) Raylib.EndScissorMode();
                // Whole pixels that hold the rect, so a canvas's edge row is never cut off.
                int left = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(clip.Y);
                Raylib.BeginScissorMode(left, top, (int)MathF.Ceiling(clip.Right) - left, (int)MathF.Ceiling(clip.Bottom) - top);
                scissor = clip;
            }
            var world = e.World * toWindow;
            float pixelScale = new Vector2(world.M11, world.M12).Length();
            // rlgl applies a pushed matrix to each vertex as it is added, so elements under different transforms still
            // share one batch: no flush per element.
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(ToGl(world));
            try { DrawElement(e.Object, e.Rect, world, pixelScale, box.Scale); }
            catch (Exception ex) { device.Log.Error($"Drawing '{e.Object.Name}' failed", ex); }
            Rlgl.PopMatrix();
        }
        if (scissor != null) Raylib.EndScissorMode();
        if (plan.Focus >= 0) DrawFocusFrame(plan.Elements[plan.Focus], toWindow);
    }

    private const float FocusGap = 5, FocusBand = 7, FocusEdge = 3;
    private static readonly Color FocusColor = new(90, 215, 255, 255);
    private static readonly Color FocusEdgeColor = new(8, 24, 40, 255);

    /// <summary>
    /// The keyboard's selection: a bright band with a dark edge on both sides just outside the element, over everything
    /// (it is only drawn where nothing covers the element), so it reads on the felt, on a white card and on a button.
    /// </summary>
    private static void DrawFocusFrame(PlacedElement e, Matrix3x2 toWindow)
    {
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(ToGl(e.World * toWindow));
        var r = e.Rect;
        FrameAround(r, FocusGap - FocusEdge, FocusBand + 2 * FocusEdge, FocusEdgeColor);
        FrameAround(r, FocusGap, FocusBand, FocusColor);
        Rlgl.PopMatrix();
    }

    /// <summary>Four bars of that thickness, <paramref name="gap"/> outside the rect.</summary>
    private static void FrameAround(RectangleF r, float gap, float thickness, Color color)
    {
        float left = r.X - gap - thickness, top = r.Y - gap - thickness;
        float width = r.Width + 2 * (gap + thickness), height = r.Height + 2 * (gap + thickness);
        Raylib.DrawRectangleRec(new Rectangle(left, top, width, thickness), color);
        Raylib.DrawRectangleRec(new Rectangle(left, top + height - thickness, width, thickness), color);
        Raylib.DrawRectangleRec(new Rectangle(left, top + thickness, thickness, height - 2 * thickness), color);
        Raylib.DrawRectangleRec(new Rectangle(left + width - thickness, top + thickness, thickness, height - 2 * thickness), color);
    }

    private void Clear(ScreenPlan plan)
    {
        if (plan.Backdrop < 0)
        {
            ClearColour(BarColor);
            return;
        }
        var backdrop = plan.Elements[plan.Backdrop];
        var image = backdrop.Object.GetComponent<Image>()!;
        // Cloth is drawn over the clear too: a software renderer starts a cleared window's tiles afresh, where without the
        // clear it first reads back what the last frame left in them.
        ClearColour(image.color.ToRaylib());
        // What lies outside the backdrop's canvas keeps the bars' colour.
        var scene = ToWindow(backdrop.Clip, plan.Box);
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        int left = (int)MathF.Floor(scene.X), top = (int)MathF.Floor(scene.Y), right = (int)MathF.Ceiling(scene.Right), bottom = (int)MathF.Ceiling(scene.Bottom);
        if (top > 0) Raylib.DrawRectangle(0, 0, width, top, BarColor);
        if (bottom < height) Raylib.DrawRectangle(0, bottom, width, height - bottom, BarColor);
        if (left > 0) Raylib.DrawRectangle(0, top, left, bottom - top, BarColor);
        if (right < width) Raylib.DrawRectangle(right, top, width - right, bottom - top, BarColor);
        if (image.felt) felt.CopyInto(left, top, right - left, bottom - top, image.color, CoveredByOpaque(plan, scene));
    }

    private readonly List<Rectangle> covered = [];

    /// <summary>
    /// Where opaque elements that stand upright (or a quarter turned) will cover the cloth for sure, in whole window
    /// pixels: plain panels and, on the table, the cards (the pictures that cast a shadow or are tapped), less their
    /// rounded corners. What turns at any other angle is left out.
    /// </summary>
    private List<Rectangle> CoveredByOpaque(ScreenPlan plan, RectangleF scene)
    {
        covered.Clear();
        var toWindow = Matrix3x2.CreateScale(plan.Box.Scale) * Matrix3x2.CreateTranslation(plan.Box.Offset);
        for (int i = 0; i < plan.Elements.Count; i++)
        {
            var e = plan.Elements[i];
            if (i == plan.Backdrop || e.Object.GetComponent<Image>() is not { isActiveAndEnabled: true } image || image.felt) continue;
            if (image.color.Multiply(TintOf(e.Object)).A < 0.999f) continue;
            var world = e.World * toWindow;
            bool square = (MathF.Abs(world.M12) < 1e-4f && MathF.Abs(world.M21) < 1e-4f) || (MathF.Abs(world.M11) < 1e-4f && MathF.Abs(world.M22) < 1e-4f);
            if (!square) continue;
            var rect = new Rectangle(e.Rect.X, e.Rect.Y, e.Rect.Width, e.Rect.Height);
            float corner;
            if (image.sprite == null) corner = image.cornerRadius;
            else if (image.castsShadow || e.Object.GetComponent<Button>() != null)
            {
                var texture = pictures.Get(image.sprite);
                if (image.fit == ImageFit.PreserveAspect) rect = Fit(rect, texture.Width / (float)texture.Height);
                corner = rect.Width * CardCornerShare;
            }
            else continue;
            var a = Vector2.Transform(new Vector2(rect.X + corner, rect.Y + corner), world);
            var b = Vector2.Transform(new Vector2(rect.X + rect.Width - corner, rect.Y + rect.Height - corner), world);
            float x0 = MathF.Ceiling(Math.Max(Math.Min(a.X, b.X), scene.X)), y0 = MathF.Ceiling(Math.Max(Math.Min(a.Y, b.Y), scene.Y));
            float x1 = MathF.Floor(Math.Min(Math.Max(a.X, b.X), scene.Right)), y1 = MathF.Floor(Math.Min(Math.Max(a.Y, b.Y), scene.Bottom));
            if (x1 - x0 >= MinCovered && y1 - y0 >= MinCovered) covered.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
        }
        return covered;
    }

    /// <summary>A card picture's rounded corner, as a share of its width; smaller covered parts are not worth a cut.</summary>
    private const float CardCornerShare = 0.08f, MinCovered = 24;

    /// <summary>
    /// Clears the colour only. Nothing here tests depth, and a software renderer clears the window's depth-and-stencil
    /// buffer pixel by pixel to keep the stencil: a third of the clear. The mask goes back, for whoever draws next.
    /// </summary>
    private static void ClearColour(Color color)
    {
        Rlgl.DisableDepthMask();
        Raylib.ClearBackground(color);
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Whether the element has anything to draw: about half of a screen's elements are layout nodes, and passing them by
    /// spares each its transform and its calls into raylib.
    /// </summary>
    private static bool ShowsAnything(GameObject obj)
    {
        foreach (var component in obj.Components)
        {
            if (!component.isActiveAndEnabled) continue;
            if (component is Image { color.A: > 0.001f }) return true;
            if (component is Text text && (!string.IsNullOrEmpty(text.text) || EditedBy(text) != null)) return true;
        }
        return false;
    }

    /// <summary>Everything read here is part of <see cref="ScreenSignature"/> too, or a change of it would not be drawn.</summary>
    private void DrawElement(GameObject obj, RectangleF r, Matrix3x2 world, float pixelScale, float referenceScale)
    {
        var rect = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var tint = TintOf(obj);
        foreach (var component in obj.Components)
        {
            if (!component.isActiveAndEnabled) continue;
            switch (component)
            {
                case Image image: DrawImage(image, rect, image.color.Multiply(tint), world, pixelScale, referenceScale); break;
                case Text text when EditedBy(text) is { } field: DrawEditedText(field, text, rect, pixelScale); break;
                case Text text: texts.Draw(text, rect, pixelScale); break;
            }
        }
    }

    /// <summary>The tint of the button whose target graphic is on this object.</summary>
    internal static Rgba TintOf(GameObject obj) =>
        obj.GetComponent<Button>() is { targetGraphic: { } target } button && target.gameObject == obj ? button.CurrentTint : Rgba.White;

    internal static InputField? EditedBy(Text text) =>
        text.gameObject.Parent?.GetComponent<InputField>() is { } field && field.textComponent == text ? field : null;

    private static Vector2 SizeOf(RectangleF r) => new(r.Width, r.Height);

    /// <summary>An input's text with its selection behind and its blinking caret in front.</summary>
    private void DrawEditedText(InputField field, Text text, Rectangle rect, float pixelScale)
    {
        float height = device.TextMeasurer.LineHeight(text.fontSize), top = rect.Y + (rect.Height - height) / 2;
        if (field.IsFocused && field.HasSelection)
        {
            float from = field.OffsetAt(field.SelectionStart), to = field.OffsetAt(field.SelectionEnd);
            Raylib.DrawRectangleRec(new Rectangle(rect.X + from, top, to - from, height), SelectionColor);
        }
        texts.Draw(text, rect, pixelScale);
        if (field.CaretVisible)
            Raylib.DrawRectangleRec(new Rectangle(rect.X + field.CaretX(), top, Math.Max(2, text.fontSize / 14), height), text.color.ToRaylib());
    }

    private static readonly Color SelectionColor = new(80, 140, 255, 110);

    private void DrawImage(Image image, Rectangle rect, Rgba color, Matrix3x2 world, float pixelScale, float referenceScale)
    {
        if (color.A <= 0.001f) return;
        var tint = color.ToRaylib();
        if (image.sprite == null)
        {
            if (image.cornerRadius > 0) RoundedRects.Fill(fonts.Atlas, rect, image.cornerRadius, tint, pixelScale);
            else Raylib.DrawRectangleRec(rect, tint);
            return;
        }
        var texture = pictures.Get(image.sprite);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        var dest = image.fit == ImageFit.PreserveAspect ? Fit(rect, texture.Width / (float)texture.Height) : rect;
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0, tint);
    }

    /// <summary>
    /// The shadows of the cards on the table, all before any element: they lie on the cloth, under every card and panel,
    /// and drawn from one texture together they cost a frame one draw call, where a shadow beside each card broke the
    /// batch twice per card.
    /// </summary>
    private void DrawShadows(ScreenPlan plan, Matrix3x2 toWindow)
    {
        (Texture2D Texture, Rectangle Mask)? shadow = null;
        foreach (var e in plan.Elements)
        {
            if (e.Object.GetComponent<Image>() is not { castsShadow: true, isActiveAndEnabled: true, sprite: { } sprite } image) continue;
            var color = image.color.Multiply(TintOf(e.Object));
            if (color.A <= 0.001f) continue;
            shadow ??= fonts.Atlas.ShadowMask();
            var texture = pictures.Get(sprite);
            var rect = new Rectangle(e.Rect.X, e.Rect.Y, e.Rect.Width, e.Rect.Height);
            var card = image.fit == ImageFit.PreserveAspect ? Fit(rect, texture.Width / (float)texture.Height) : rect;
            var colour = CardShadow.Colour;
            colour.A = (byte)MathF.Round(colour.A * Math.Clamp(color.A, 0, 1));
            var world = e.World * toWindow;
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(ToGl(world));
            CardShadow.Draw(shadow.Value.Texture, shadow.Value.Mask, card, world, toWindow.M11, colour);
            Rlgl.PopMatrix();
        }
    }

    /// <summary>The largest rect of that aspect centred in <paramref name="rect"/>.</summary>
    internal static Rectangle Fit(Rectangle rect, float aspect)
    {
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rectangle(rect.X + (rect.Width - w) / 2, rect.Y + (rect.Height - h) / 2, w, h);
    }

    private static RectangleF ToWindow(RectangleF r, Letterbox box)
    {
        var min = box.ToWindow(new Vector2(r.X, r.Y));
        return new RectangleF(min.X, min.Y, r.Width * box.Scale, r.Height * box.Scale);
    }

    /// <summary>Raylib multiplies column vectors; System.Numerics composes for row vectors, so the transform goes in transposed.</summary>
    private static Matrix4x4 ToGl(Matrix3x2 m) => Matrix4x4.Transpose(new Matrix4x4(
        m.M11, m.M12, 0, 0,
        m.M21, m.M22, 0, 0,
        0, 0, 1, 0,
        m.M31, m.M32, 0, 1));

    public void Dispose()
    {
        felt.Dispose();
        pictures.Dispose();
    }
}
