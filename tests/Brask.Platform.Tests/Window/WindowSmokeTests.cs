using Raylib_cs;

namespace BraskGame.Platform.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests(WindowFixture window)
{
    [Fact]
    public void The_window_draws_its_clear_colour()
    {
        var pixel = window.Run(() =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(200, 30, 40, 255));
            Raylib.EndDrawing();
            var image = Raylib.LoadImageFromScreen();
            var colour = Raylib.GetImageColor(image, 10, 10);
            Raylib.UnloadImage(image);
            return colour;
        });
        Assert.InRange(pixel.R, 190, 210);
        Assert.InRange(pixel.G, 20, 40);
    }
}
