/*
 * Exercises finding shaders by name and the way a material handles properties its shader does or
 * does not have. Lookups go through the static Shader.Find, whose answers depend on the library in
 * the static Graphics.Shaders, so the test that swaps in an empty library has to put the previous
 * one back. FirstOf walks a list of names in order and gives the first shader found, which is how
 * the tests express a fallback chain.
 */
namespace BraskGame.Platform.Tests.Rendering;

[Collection(GraphicsServicesCollection.Name)]
public sealed class ShaderLookupTests
{
    private static readonly string[] LitChain =
        [ShaderNames.PhysicalLit, ShaderNames.StandardLit, ShaderNames.MobileDiffuse, ShaderNames.UiDefault, ShaderNames.SpriteDefault];

    [Fact]
    public void Lookup_fails_for_every_name_when_an_empty_library_is_installed()
    {
        // The library is static state shared with other tests, so the finally block restores it
        // even when an assertion throws.
        var previous = Graphics.Shaders;
        Graphics.Shaders = new ShaderLibrary();
        try
        {
            Assert.All(LitChain, name => Assert.Null(Shader.Find(name)));
            Assert.Null(FirstOf(LitChain));
        }
        finally
        {
            Graphics.Shaders = previous;
        }
    }

    [Fact]
    public void The_lit_chain_finds_the_first_shader_the_backend_offers()
    {
        // The first name in LitChain is missing here, so FirstOf falls through to the second,
        // StandardLit.
        Assert.Null(Shader.Find(ShaderNames.PhysicalLit));
        Assert.Equal(ShaderNames.StandardLit, FirstOf(LitChain)?.Name);
        // The order of the list decides: SpriteDefault wins because it comes first, although
        // StandardLit is available too.
        Assert.Equal(ShaderNames.SpriteDefault, FirstOf([ShaderNames.SpriteDefault, ShaderNames.UnlitColor, ShaderNames.StandardLit])?.Name);
    }

    [Fact]
    public void Lookup_is_by_exact_name()
    {
        Assert.Null(Shader.Find(ShaderNames.StandardLit.ToLowerInvariant()));
        Assert.Null(Shader.Find(""));
    }

    [Fact]
    public void A_material_writes_only_the_properties_its_shader_has()
    {
        var diffuse = new Material(Shader.Find(ShaderNames.MobileDiffuse)!);
        // This shader has no metallic property, so the 0.7 is dropped and reads back as 0.
        // Emission likewise stays black, even with its keyword on.
        diffuse.SetFloat(ShaderProperty.Metallic, 0.7f);
        diffuse.SetColor(ShaderProperty.EmissionColor, new Color(2, 2, 2));
        diffuse.EnableKeyword(ShaderProperty.EmissionKeyword);
        Assert.False(diffuse.HasProperty(ShaderProperty.Metallic));
        Assert.Equal(0f, diffuse.Metallic);
        Assert.Equal(Color.Black, diffuse.Emission);

        var standard = new Material(Shader.Find(ShaderNames.StandardLit)!);
        standard.SetFloat(ShaderProperty.Metallic, 0.72f);
        standard.SetFloat(ShaderProperty.Glossiness, 0.58f);
        // Smoothness reads back as the 0.58 written to Glossiness, so this 0.9 must leave no
        // trace.
        standard.SetFloat(ShaderProperty.Smoothness, 0.9f);
        standard.SetColor(ShaderProperty.EmissionColor, new Color(2.2f, 1.21f, 0.176f, 2.2f));
        Assert.Equal((0.72f, 0.58f), (standard.Metallic, standard.Smoothness));
        // The emission colour is stored but reads as black until the keyword is enabled. Enabling
        // it brings the colour back without a second write.
        Assert.Equal(Color.Black, standard.Emission);
        standard.EnableKeyword(ShaderProperty.EmissionKeyword);
        Assert.Equal(new Color(2.2f, 1.21f, 0.176f, 2.2f), standard.Emission);
    }

    [Fact]
    public void A_copied_material_fades_on_its_own()
    {
        var template = new Material(Shader.Find(ShaderNames.StandardLit)!) { Color = new Color(1, 0.5f, 0) };
        var copy = new Material(template);
        copy.Color = copy.Color.WithAlpha(0.4f);
        Assert.False(template.IsBlended);
        Assert.True(copy.IsBlended);
        Assert.Equal(1f, template.Color.A);
    }

    private static Shader? FirstOf(string[] names)
    {
        foreach (var name in names)
            if (Shader.Find(name) is { } found) return found;
        return null;
    }
}
