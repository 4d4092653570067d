using System.Numerics;
using Raylib_cs;

namespace BraskGame.Platform.Desktop;

/// <summary>Draws the immediate-mode GUI's recorded commands in a plain dark skin, at the recording's scale and origin.</summary>
public sealed class GuiDrawer(TextRenderer text, TextureCache textures)
{
    private const float Padding = 4f;
    private static readonly Color BoxFill = new(0.04f, 0.07f, 0.13f, 0.86f);
    private static readonly Color ButtonFill = new(0.12f, 0.2f, 0.34f, 0.95f);
    private static readonly Color ButtonHover = new(0.18f, 0.29f, 0.46f, 0.95f);
    private static readonly Color DimmedFill = new(0.1f, 0.11f, 0.13f, 0.95f);
    private static readonly Color DimmedText = new(0.55f, 0.57f, 0.6f, 1f);
    private static readonly Color FieldFill = new(0.02f, 0.03f, 0.06f, 0.95f);
    private static readonly Color Border = new(0.42f, 0.52f, 0.68f, 0.9f);
    private static readonly Color FocusBorder = new(1f, 0.72f, 0.18f, 1f);
    private readonly List<TextLine> lines = new();

    /// <param name="origin">The screen pixel where GUI pixel (0, 0) is drawn.</param>
    public void Draw(IReadOnlyList<GuiCommand> commands, float realTime, float scale = 1f, Vector2 origin = default)
    {
        bool placed = scale == 1f && origin == Vector2.Zero;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = placed ? commands[i] : OnScreen(commands[i], scale, origin);
            switch (command.Kind)
            {
                case GuiCommandKind.Box:
                    Fill(command.Rect, BoxFill, Border);
                    DrawText(command, Inset(command.Rect), UiTextAnchor.UpperCenter, wrap: false);
                    break;
                case GuiCommandKind.Label:
                    DrawText(command, command.Rect, UiTextAnchor.UpperLeft, wrap: true);
                    break;
                case GuiCommandKind.Button when command.Dimmed:
                    Fill(command.Rect, DimmedFill, Border);
                    DrawText(command, Inset(command.Rect), UiTextAnchor.MiddleCenter, wrap: true, DimmedText);
                    break;
                case GuiCommandKind.Button:
                    Fill(command.Rect, command.Hovered ? ButtonHover : ButtonFill, Border);
                    DrawText(command, Inset(command.Rect), UiTextAnchor.MiddleCenter, wrap: true);
                    break;
                case GuiCommandKind.TextField:
                    DrawField(command, realTime);
                    break;
                case GuiCommandKind.Texture when command.Texture is { IsDestroyed: false } texture:
                    var gpu = textures.Get(texture);
                    var r = command.Rect;
                    Raylib.DrawTexturePro(gpu, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
                    break;
            }
        }
    }

    private void DrawField(GuiCommand command, float realTime)
    {
        var rect = command.Rect;
        Fill(rect, FieldFill, command.Focused ? FocusBorder : Border);
        Raylib.BeginScissorMode((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(rect.Height));
        var area = Inset(rect);
        DrawText(command, area, UiTextAnchor.MiddleLeft, wrap: false);
        if (command.Focused && realTime % 1f < 0.55f)
        {
            float lineHeight = TextLayout.LineHeight(command.FontSize, text.Metrics);
            float x = area.X + TextLayout.MeasureWidth(command.Text.AsSpan(0, command.Caret), command.FontSize, false, text.Metrics);
            Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x), area.Y + (area.Height - lineHeight) * 0.5f, 1.5f, lineHeight), Raylib_cs.Color.White);
        }
        Raylib.EndScissorMode();
    }

    private void DrawText(GuiCommand command, Rect area, UiTextAnchor anchor, bool wrap, Color? colour = null)
    {
        if (command.Text.Length == 0) return;
        TextLayout.BreakLines(command.Text, command.FontSize, false, wrap, area.Width, text.Metrics, lines);
        text.DrawBlock(command.Text, lines, lines.Count, area, anchor, command.FontSize, 1f, false, colour ?? Color.White, Vector2.Zero);
    }

    private static void Fill(Rect rect, Color fill, Color border)
    {
        var rectangle = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        Raylib.DrawRectangleRec(rectangle, DesktopColors.ToRaylib(fill));
        Raylib.DrawRectangleLinesEx(rectangle, 1f, DesktopColors.ToRaylib(border));
    }

    private static GuiCommand OnScreen(GuiCommand command, float scale, Vector2 origin)
    {
        var r = command.Rect;
        return command with
        {
            Rect = new Rect(origin.X + r.X * scale, origin.Y + r.Y * scale, r.Width * scale, r.Height * scale),
            FontSize = Math.Max(1, (int)MathF.Round(command.FontSize * scale)),
        };
    }

    private static Rect Inset(Rect rect) => new(rect.X + Padding, rect.Y + Padding, MathF.Max(0f, rect.Width - 2 * Padding), MathF.Max(0f, rect.Height - 2 * Padding));
}
