using System.Numerics;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>The interface's element builders, as its pages call them; <see cref="BraskUiKit"/> makes the elements.</summary>
public sealed partial class BraskModernUI
{
    public UiRect FullRect(UiRect parent, string name) => kit.FullRect(parent, name);

    public UiRect AnchoredRect(UiRect parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax) =>
        kit.AnchoredRect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);

    public UiRect CenterRect(UiRect parent, string name, Vector2 position, Vector2 size) => kit.CenterRect(parent, name, position, size);

    public UiImage MakeStretchImage(UiRect parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color) =>
        kit.MakeStretchImage(parent, name, anchorMin, anchorMax, offsetMin, offsetMax, color);

    public UiText MakeText(UiRect parent, string value, int size, UiTextAnchor anchor, Color color, Vector2 position, Vector2 rectSize) =>
        kit.MakeText(parent, value, size, anchor, color, position, rectSize);

    public static void AddOutline(UiText text, Color color, float distance) => BraskUiKit.AddOutline(text, color, distance);

    public UiRawImage MakeRawImage(UiRect parent, Texture? texture, Vector2 position, Vector2 size) => kit.MakeRawImage(parent, texture, position, size);

    public UiRawImage Make3DIcon(UiRect parent, string iconKey, Vector2 position, Vector2 size) => kit.Make3DIcon(parent, iconKey, position, size);

    public UiText MakeHeaderChip(UiRect parent, string iconKey, Vector2 position, string value) => kit.MakeHeaderChip(parent, iconKey, position, value);

    public void MakeSectionTitle(UiRect parent, string title, string subtitle) => kit.MakeSectionTitle(parent, title, subtitle);

    public UiButton MakeButton(UiRect parent, string label, Vector2 position, Vector2 size, Color color, Action? action, int fontSize) =>
        kit.MakeButton(parent, label, position, size, color, action, fontSize);

    public UiButton Make3DButton(UiRect parent, string label, string iconKey, Vector2 position, Vector2 size, Color color, Action? action, int fontSize) =>
        kit.Make3DButton(parent, label, iconKey, position, size, color, action, fontSize);

    public UiRect MakePanel(UiRect parent, Vector2 position, Vector2 size, Color color) => kit.MakePanel(parent, position, size, color);

    public UiInputField MakeInput(UiRect parent, string placeholder, string? value, bool password, Vector2 position, Vector2 size, int fontSize = 20) =>
        kit.MakeInput(parent, placeholder, value, password, position, size, fontSize);
}
