/*
 * Assembles scene objects and UI components for tests and steps the engine one frame without a
 * window. Canvas and EventSystem give a scene what pointer tests need; the element builders then
 * place children under a SceneObject. Button, Text and InputField go through Centered, which
 * itself uses Anchored, so their positions and sizes are in canvas units from the parent's centre
 * with y pointing up. Once the tree is built, Frame runs it against an InputState whose events
 * were queued beforehand.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests;

/// <summary>Builds small canvases for tests the way the game builds its screens.</summary>
internal static class UiBuilder
{
    public static UiCanvas Canvas(Scene scene, int sortingOrder = 0, bool scaled = true)
    {
        var root = scene.CreateObject("Canvas");
        var canvas = root.AddComponent<UiCanvas>();
        canvas.SortingOrder = sortingOrder;
        // Without the scaler no UiCanvasScaler adapts the canvas to the window size.
        if (scaled) root.AddComponent<UiCanvasScaler>();
        root.AddComponent<UiRaycaster>();
        return canvas;
    }

    /// <summary>A new scene with an event system and a scaled canvas, ready for pointer tests.</summary>
    public static UiCanvas InteractiveCanvas(out Scene scene)
    {
        scene = new Scene();
        EventSystem(scene);
        return Canvas(scene);
    }

    public static UiEventSystem EventSystem(Scene scene) => scene.CreateObject("EventSystem").AddComponent<UiEventSystem>();

    /// <summary>
    /// Equal anchors on an axis pin both edges to one point, so the offsets alone set the size;
    /// anchors 0 and 1 stretch the rect with its parent.
    /// </summary>
    public static UiRect Anchored(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rect = parent.Scene.CreateObject(name, parent).AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
        return rect;
    }

    public static UiRect Centered(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        // Both anchors sit at the parent's centre, so SizeDelta is the full size; it and
        // AnchoredPosition replace the zero offsets passed here.
        var rect = Anchored(parent, name, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static UiImage Image(UiRect rect, Color color, bool raycastTarget = true)
    {
        var image = rect.AddComponent<UiImage>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static UiButton Button(SceneObject parent, string name, Vector2 position, Vector2 size, Action? clicked, Color face)
    {
        var rect = Centered(parent, name, position, size);
        var image = Image(rect, face);
        var button = rect.AddComponent<UiButton>();
        // The button tints this image to show its state, so tests read the state colour from
        // TargetGraphic.Tint.
        button.TargetGraphic = image;
        if (clicked != null) button.Clicked += clicked;
        return button;
    }

    public static UiText Text(SceneObject parent, string value, int size, UiTextAnchor anchor, Vector2 position, Vector2 rectSize)
    {
        var text = Centered(parent, "Text", position, rectSize).AddComponent<UiText>();
        text.Text = value;
        text.FontSize = size;
        text.Alignment = anchor;
        // Overflow on both axes lets a string larger than its rect draw in full instead of being
        // wrapped or cut.
        text.HorizontalOverflow = UiHorizontalOverflow.Overflow;
        text.VerticalOverflow = UiVerticalOverflow.Overflow;
        // Labels do not catch the pointer by default; a test that needs one to do so turns this
        // back on.
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// The field is a dark image holding two text children over the same area: the typed text and
    /// the placeholder hint.
    /// </summary>
    public static UiInputField InputField(SceneObject parent, string placeholder, bool password, Vector2 position, Vector2 size)
    {
        var rect = Centered(parent, "Input_" + placeholder, position, size);
        Image(rect, new Color(0.02f, 0.04f, 0.075f));
        var field = rect.AddComponent<UiInputField>();
        // The text is 36 units narrower than the field and shifted 10 to the right, which leaves
        // 18 + 10 = 28 units free on the left and 18 - 10 = 8 on the right.
        var text = Text(rect.SceneObject, "", 20, UiTextAnchor.MiddleLeft, new(10f, 0f), size - new Vector2(36f, 12f));
        text.RaycastTarget = true;
        var hint = Text(rect.SceneObject, placeholder, 19, UiTextAnchor.MiddleLeft, new(10f, 0f), size - new Vector2(36f, 12f));
        hint.Color = new Color(0.65f, 0.72f, 0.82f);
        field.TextComponent = text;
        field.Placeholder = hint;
        field.Text = "";
        field.ContentType = password ? UiContentType.Password : UiContentType.Standard;
        field.LineType = UiLineType.SingleLine;
        return field;
    }

    /// <summary>One headless frame of the engine, reading <paramref name="input"/>.</summary>
    public static void Frame(Scene scene, InputState input, float deltaTime = 1f / 60f) => SceneFrame.Run(scene, input, deltaTime);
}
