using System.Numerics;
using BraskGame.Platform;
using static BraskGame.BraskModernUI;

namespace BraskGame;

/// <summary>
/// The builders every canvas page and the battle layer are made of: anchored and centred
/// rectangles, texts in the interface's font, rendered 3D icons, button and panel faces, header
/// chips, section titles and input fields.
/// </summary>
public sealed class BraskUiKit
{
    /// <summary>The font of every text the kit makes; the platform's default until the interface sets one.</summary>
    public UiFont? Font { get; set; }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public UiRect FullRect(UiRect parent, string name) => AnchoredRect(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public UiRect AnchoredRect(UiRect parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = new SceneObject(name, parent.SceneObject).AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    public UiRect CenterRect(UiRect parent, string name, Vector2 position, Vector2 size)
    {
        var rect = AnchoredRect(parent, name, Centre, Centre, Vector2.Zero, Vector2.Zero);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public UiImage MakeStretchImage(UiRect parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color) =>
        AddImage(AnchoredRect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax), color);

    public UiText MakeText(UiRect parent, string value, int size, UiTextAnchor anchor, Color color, Vector2 position, Vector2 rectSize)
    {
        var text = CenterRect(parent, "Text", position, rectSize).AddComponent<UiText>();
        text.Font = Font ?? UiFont.Default;
        text.Text = value;
        text.FontSize = size;
        text.Alignment = anchor;
        text.Color = color;
        text.BestFit = false;
        text.HorizontalOverflow = UiHorizontalOverflow.Overflow;
        text.VerticalOverflow = UiVerticalOverflow.Overflow;
        text.RaycastTarget = false;
        return text;
    }

    public static void AddOutline(UiText text, Color color, float distance)
    {
        var outline = text.AddComponent<UiOutline>();
        outline.EffectColor = color;
        outline.EffectDistance = new Vector2(distance, -distance);
    }

    public UiRawImage MakeRawImage(UiRect parent, Texture? texture, Vector2 position, Vector2 size)
    {
        var image = CenterRect(parent, "Art", position, size).AddComponent<UiRawImage>();
        image.Texture = texture;
        image.RaycastTarget = false;
        return image;
    }

    public UiRawImage Make3DIcon(UiRect parent, string iconKey, Vector2 position, Vector2 size)
    {
        var icon = MakeRawImage(parent, Brask3DArt.Icon(iconKey), position, size);
        icon.Color = Color.White;
        AddShadow(icon, new Color(0f, 0f, 0f, 0.65f), new Vector2(4f, -5f));
        return icon;
    }

    public UiText MakeHeaderChip(UiRect parent, string iconKey, Vector2 position, string value)
    {
        var chip = CenterRect(parent, "HeaderChip_" + iconKey, position, new(140f, 62f));
        AddImage(chip, new Color(0.02f, 0.055f, 0.1f, 0.92f));
        var outline = chip.AddComponent<UiOutline>();
        outline.EffectColor = new Color(1f, 0.58f, 0.08f, 0.45f);
        outline.EffectDistance = new Vector2(1.5f, -1.5f);
        Make3DIcon(chip, iconKey, new(-42f, 0f), new(42f, 42f));
        var text = MakeText(chip, value, 21, UiTextAnchor.MiddleCenter, Color.White, new(20f, 0f), new(78f, 34f));
        text.Bold = true;
        return text;
    }

    public void MakeSectionTitle(UiRect parent, string title, string subtitle)
    {
        MakeText(parent, title, 36, UiTextAnchor.MiddleCenter, Gold, new(0f, 700f), new(920f, 55f));
        MakeText(parent, subtitle, 19, UiTextAnchor.MiddleCenter, Muted, new(0f, 652f), new(900f, 36f));
    }

    public UiButton MakeButton(UiRect parent, string label, Vector2 position, Vector2 size, Color color, Action? action, int fontSize)
    {
        var rect = CenterRect(parent, "Button3D_" + label, position, size);
        var target = AddImage(rect, new Color(1f, 1f, 1f, 0.015f));
        var face = MakeRawImage(rect, Brask3DArt.Plate(color, false), Vector2.Zero, size);
        face.UvRect = Brask3DArt.PlateFace(panel: false);
        face.SceneObject.Name = "Rendered3DButton";
        face.Color = Color.White;
        AddShadow(face, new Color(0f, 0f, 0f, 0.76f), new Vector2(7f, -8f));
        var button = rect.AddComponent<UiButton>();
        button.Colors = UiColorBlock.Default with
        {
            Normal = Color.White,
            Highlighted = new Color(1f, 0.94f, 0.78f),
            Pressed = new Color(0.72f, 0.78f, 0.9f),
            Disabled = new Color(0.38f, 0.4f, 0.46f, 0.7f),
            ColorMultiplier = 1f,
        };
        button.TargetGraphic = target;
        if (action != null) button.Clicked += action;
        MakeText(rect, label, fontSize, UiTextAnchor.MiddleCenter, Color.White, Vector2.Zero, new(size.X - 18f, size.Y - 10f)).Bold = true;
        return button;
    }

    public UiButton Make3DButton(UiRect parent, string label, string iconKey, Vector2 position, Vector2 size, Color color, Action? action, int fontSize)
    {
        var button = MakeButton(parent, label, position, size, color, action, fontSize);
        var rect = button.GetComponent<UiRect>()!;
        var text = button.SceneObject.GetComponentInChildren<UiText>(true)!;
        text.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0.11f * size.X, 0f);
        text.BestFit = true;
        text.MinSize = Math.Max(fontSize - 8, 14);
        text.MaxSize = fontSize + 4;
        Make3DIcon(rect, iconKey, new(-0.37f * size.X, 0f), new(0.58f * size.Y, 0.58f * size.Y));
        return button;
    }

    public UiRect MakePanel(UiRect parent, Vector2 position, Vector2 size, Color color)
    {
        var panel = CenterRect(parent, "Panel3D", position, size);
        AddImage(panel, new Color(1f, 1f, 1f, 0.01f)).RaycastTarget = false;
        var face = MakeRawImage(panel, Brask3DArt.Plate(color, true), Vector2.Zero, size);
        face.UvRect = Brask3DArt.PlateFace(panel: true);
        face.SceneObject.Name = "Rendered3DPanel";
        face.Color = Color.White;
        AddShadow(face, new Color(0f, 0f, 0f, 0.72f), new Vector2(8f, -9f));
        return panel;
    }

    public UiInputField MakeInput(UiRect parent, string placeholder, string? value, bool password, Vector2 position, Vector2 size, int fontSize = 20)
    {
        var rect = CenterRect(parent, "Input_" + placeholder, position, size);
        AddImage(rect, new Color(0.02f, 0.04f, 0.075f));
        var field = rect.AddComponent<UiInputField>();
        var text = MakeText(rect, value ?? "", fontSize, UiTextAnchor.MiddleLeft, Color.White, new(10f, 0f), new(size.X - 36f, size.Y - 12f));
        text.RaycastTarget = true;
        var hint = MakeText(rect, placeholder, fontSize - 1, UiTextAnchor.MiddleLeft, Muted, new(10f, 0f), new(size.X - 36f, size.Y - 12f));
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Text = value ?? "";
        field.ContentType = password ? UiContentType.Password : UiContentType.Standard;
        field.LineType = UiLineType.SingleLine;
        return field;
    }

    public static UiImage AddImage(UiRect rect, Color color)
    {
        var image = rect.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public static void AddShadow(UiGraphic graphic, Color color, Vector2 distance)
    {
        var shadow = graphic.AddComponent<UiShadow>();
        shadow.EffectColor = color;
        shadow.EffectDistance = distance;
    }

    /// <summary>Writes a text only when it changed, so steady frames cost nothing.</summary>
    public static void SetText(UiText text, string value)
    {
        if (!string.Equals(text.Text, value, StringComparison.Ordinal)) text.Text = value;
    }
}
