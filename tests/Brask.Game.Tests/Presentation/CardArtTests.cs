using BraskGame.Platform;
using BraskGame.Tests.Battle;

namespace BraskGame.Tests.Presentation;

/// <summary>Card art headless: the backend reads no pixels back, so pictures are blank but sized and cached.</summary>
public sealed class CardArtTests : BattleFixture, IDisposable
{
    private readonly IResourceLoader savedLoader = Resources.Loader;
    private readonly ImageLoader images = new();

    public CardArtTests()
    {
        Resources.Loader = images;
        Brask3DArt.Icons.Clear();
        Brask3DArt.Plates.Clear();
        Brask3DArt.UnitCards.Clear();
    }

    void IDisposable.Dispose()
    {
        Resources.Loader = savedLoader;
        base.Dispose();
    }

    [Fact]
    public void Icon_keys_ignore_case_and_the_first_form_stays_the_stored_key()
    {
        var coin = Brask3DArt.Icon("coin");

        Assert.Same(coin, Brask3DArt.Icon("Coin"));
        Assert.Equal(["coin"], Brask3DArt.Icons.Keys);
        Assert.Equal((256, 256), (coin.Width, coin.Height));
    }

    [Fact]
    public void Blank_keys_give_the_default_icon_and_an_image_under_UI3D_replaces_the_render()
    {
        var image = new Texture(4, 4, "default image");
        images.Textures["UI3D/default"] = image;

        Assert.Same(image, Brask3DArt.Icon(""));
        Assert.Same(image, Brask3DArt.Icon(null));
        Assert.Same(image, Brask3DArt.Icon("   "));
    }

    [Fact]
    public void A_padded_key_looks_up_the_trimmed_image_but_renders_the_untrimmed_model_key()
    {
        Brask3DArt.Icon(" coin ");
        Assert.Contains("UI3D/coin", images.Requests);

        var root = new SceneObject("Icon");
        Brask3DArt.BuildIcon(root, " coin ");
        Assert.Equal("Default", root.Transform.GetChild(0).SceneObject.Name);
    }

    [Theory]
    [InlineData(64, 128)]
    [InlineData(300, 300)]
    [InlineData(4096, 2048)]
    public void Icon_renders_clamp_their_size(int asked, int side)
    {
        var texture = Brask3DArt.RenderIcon("gem", asked);
        Assert.Equal((side, side), (texture.Width, texture.Height));
        Assert.Empty(Brask3DArt.Icons);
    }

    [Fact]
    public void Plates_are_keyed_by_rounded_colour_and_kind()
    {
        var panel = Brask3DArt.Plate(new Color(0.1f, 0.55f, 0.9f), true);

        Assert.Same(panel, Brask3DArt.Plate(new Color(0.1f, 0.5501f, 0.9f), true));
        var button = Brask3DArt.Plate(new Color(0.1f, 0.55f, 0.9f), false);
        Assert.NotSame(panel, button);
        Assert.Equal((768, 512, 768, 256), (panel.Width, panel.Height, button.Width, button.Height));
        Assert.Contains("1A8CE6FF_PANEL", Brask3DArt.Plates.Keys);
    }

    [Fact]
    public void A_destroyed_picture_is_rendered_again()
    {
        var card = Brask3DArt.UnitCard(UnitKind.Tank);
        card.Destroy();

        var again = Brask3DArt.UnitCard(UnitKind.Tank);

        Assert.NotSame(card, again);
        Assert.Same(again, Brask3DArt.UnitCard(UnitKind.Tank));
        Assert.Equal((512, 512), (again.Width, again.Height));
    }

    [Fact]
    public void A_render_leaves_nothing_visible_and_nothing_behind_after_the_frame()
    {
        int before = Scene.Objects.Count;

        Brask3DArt.UnitCard(UnitKind.Helicopter);
        Brask3DArt.Icon("trophy");
        Brask3DArt.Plate(Color.White, false);

        foreach (var sceneObject in Scene.Objects) Assert.False(sceneObject.ActiveInHierarchy && sceneObject.Layer == Brask3DArt.RenderLayer, sceneObject.Name);
        Scene.Frame(FrameTime);
        Assert.Equal(before, Scene.Objects.Count);
    }

    [Theory]
    [InlineData("profile", "Helmet", 2)]
    [InlineData("history", "Board", 5)]
    [InlineData("Settings", "Default", 1)]
    [InlineData("settings", "GearCore", 10)]
    [InlineData("brand", "ShieldBack", 11)]
    [InlineData("deck", "Card0", 3)]
    [InlineData("energy", "FuelCan", 4)]
    public void Icon_models_are_chosen_by_exact_lower_case_key(string key, string firstPart, int parts)
    {
        var root = new SceneObject("Icon");
        Brask3DArt.BuildIcon(root, key);
        Assert.Equal(firstPart, root.Transform.GetChild(0).SceneObject.Name);
        Assert.Equal(parts, root.Transform.ChildCount);
    }

    private sealed class ImageLoader : IResourceLoader
    {
        public Dictionary<string, Texture> Textures { get; } = new();
        public List<string> Requests { get; } = new();

        public Texture? LoadTexture(string path)
        {
            Requests.Add(path);
            return Textures.GetValueOrDefault(path);
        }

        public Model? LoadModel(string path) => null;
    }
}
