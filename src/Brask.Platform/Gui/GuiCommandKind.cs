namespace BraskGame.Platform;

public enum GuiCommandKind
{
    Box,
    Label,
    Button,
    TextField,
    Texture,
}
