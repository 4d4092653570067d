using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>
/// Draws laid-out canvases over the 3D scene: canvases bottom first, each canvas's graphics in
/// hierarchy order, each graphic's shadow and outline behind it; then the caret of the focused field.
/// </summary>
public sealed class CanvasDrawer(TextRenderer text, TextureCache textures)
{
    private static readonly Vector2[] OutlineCorners = [new(1f, 1f), new(1f, -1f), new(-1f, 1f), new(-1f, -1f)];

    public void Draw(IReadOnlyList<UiCanvas> canvases, UiInputField? focusedField, float realTime)
    {
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            var entries = canvas.Entries;
            for (int i = 0; i < entries.Count; i++) DrawEntry(canvas, entries[i]);
        }
        if (focusedField != null && realTime % 1f < 0.55f) DrawCaret(focusedField);
    }

    private void DrawEntry(UiCanvas canvas, UiDrawEntry entry)
    {
        var graphic = entry.Graphic;
        var shadow = graphic.GetComponent<UiShadow>();
        var outline = graphic.GetComponent<UiOutline>();
        float scale = canvas.ScaleFactor;
        var field = (graphic as UiText)?.Field;
        var scroll = field != null ? new Vector2(FieldScroll((UiText)graphic, field, scale), 0f) : Vector2.Zero;
        var rect = entry.ScreenRect;
        if (field != null) Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        if (shadow is { Enabled: true }) DrawGraphic(graphic, rect, scale, shadow.ColorFor(graphic), ToPixels(shadow.EffectDistance, scale) + scroll);
        if (outline is { Enabled: true })
        {
            var color = outline.ColorFor(graphic);
            var distance = ToPixels(outline.EffectDistance, scale);
            foreach (var corner in OutlineCorners) DrawGraphic(graphic, rect, scale, color, distance * corner + scroll);
        }
        DrawGraphic(graphic, rect, scale, graphic.DrawColor, scroll);
        if (field != null) Raylib.EndScissorMode();
    }

    /// <summary>How far a field's text moves left so that the caret of a focused field stays inside it.</summary>
    private float FieldScroll(UiText shown, UiInputField field, float scale)
    {
        if (!field.IsFocused) return 0f;
        var lines = shown.LayOut(text.Metrics);
        if (lines.Count == 0) return 0f;
        var rect = shown.ScreenRect;
        float caretX = CaretX(shown, field, lines[0], scale);
        return MathF.Min(0f, rect.XMax - 2f - caretX);
    }

    private float CaretX(UiText shown, UiInputField field, TextLine line, float scale)
    {
        float pixelSize = shown.ResolvedFontSize * scale;
        float lineHeight = TextLayout.LineHeight(pixelSize, text.Metrics);
        var origin = TextLayout.LineOrigin(shown.ScreenRect, shown.Alignment, line.Width * scale, 0, 1, lineHeight);
        int caret = Math.Clamp(field.CaretPosition, 0, shown.Text.Length);
        return origin.X + TextLayout.MeasureWidth(shown.Text.AsSpan(0, caret), pixelSize, shown.Bold, text.Metrics);
    }

    private void DrawGraphic(UiGraphic graphic, Rect rect, float scale, Color color, Vector2 offset)
    {
        if (color.A <= 0f) return;
        switch (graphic)
        {
            case UiImage:
                Raylib.DrawRectangleRec(new Rectangle(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height), DesktopColors.ToRaylib(color));
                break;
            case UiRawImage { Texture: { IsDestroyed: false } texture } raw:
                DrawTexture(texture, raw.UvRect, rect, offset, color);
                break;
            case UiText uiText:
                var lines = uiText.LayOut(text.Metrics);
                int visible = uiText.VisibleLineCount(text.Metrics);
                text.DrawBlock(uiText.Text, lines, visible, rect, uiText.Alignment, uiText.ResolvedFontSize, scale, uiText.Bold, color, offset);
                break;
        }
    }

    private void DrawTexture(Texture texture, Rect uv, Rect rect, Vector2 offset, Color color)
    {
        var gpu = textures.Get(texture);
        var source = new Rectangle(uv.X * texture.Width, uv.Y * texture.Height, uv.Width * texture.Width, uv.Height * texture.Height);
        var destination = new Rectangle(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
        Raylib.DrawTexturePro(gpu, source, destination, Vector2.Zero, 0f, DesktopColors.ToRaylib(color));
    }

    private void DrawCaret(UiInputField field)
    {
        var shown = field.TextComponent;
        if (shown?.Canvas is not { } canvas || !shown.IsActiveAndEnabled) return;
        var lines = shown.LayOut(text.Metrics);
        if (lines.Count == 0) return;
        float scale = canvas.ScaleFactor;
        float lineHeight = TextLayout.LineHeight(shown.ResolvedFontSize * scale, text.Metrics);
        var origin = TextLayout.LineOrigin(shown.ScreenRect, shown.Alignment, lines[0].Width * scale, 0, 1, lineHeight);
        float x = CaretX(shown, field, lines[0], scale) + FieldScroll(shown, field, scale);
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), origin.Y, MathF.Max(1f, scale * 2f), lineHeight), DesktopColors.ToRaylib(shown.DrawColor));
    }

    private static Vector2 ToPixels(Vector2 canvasDistance, float scale) => new(canvasDistance.X * scale, -canvasDistance.Y * scale);
}
