using BraskGame.Platform;

namespace BraskGame.Tests.Presentation;

public sealed class MaterialCacheTests : IDisposable
{
    private static readonly MaterialFinish UnitFinish = new("Brask3D_", true, 0.72f, 0.45f, 0.58f, 0.88f, 2.2f);

    private readonly ShaderLibrary shaders = Graphics.Shaders;

    public void Dispose() => Graphics.Shaders = shaders;

    [Theory]
    [InlineData(1f, 0.55f, 0.08f, 1f, false, "FF8C14FF_L")]
    [InlineData(1f, 0.55f, 0.08f, 1f, true, "FF8C14FF_E")]
    [InlineData(-0.2f, 1.7f, 0.5f, 0.5f, false, "00FF8080_L")]
    public void The_key_is_clamped_rounded_hex_rgba_with_the_emissive_mark(float r, float g, float b, float a, bool emissive, string key) =>
        Assert.Equal(key, BraskMaterials.KeyOf(new Color(r, g, b, a), emissive));

    [Fact]
    public void Colours_of_the_same_bytes_share_a_material_and_alpha_or_emission_do_not()
    {
        var cache = new BraskMaterialCache(UnitFinish);
        var plain = cache.Get(new Color(1f, 0.55f, 0.08f), false);

        Assert.Same(plain, cache.Get(new Color(1f, 0.5501f, 0.08f), false));
        Assert.NotSame(plain, cache.Get(new Color(1f, 0.55f, 0.08f, 0.5f), false));
        Assert.NotSame(plain, cache.Get(new Color(1f, 0.55f, 0.08f), true));
        Assert.NotSame(plain, new BraskMaterialCache(UnitFinish).Get(new Color(1f, 0.55f, 0.08f), false));
    }

    [Fact]
    public void Fetching_a_cached_material_allocates_nothing()
    {
        var cache = new BraskMaterialCache(UnitFinish);
        var colour = new Color(1f, 0.55f, 0.08f);
        cache.Get(colour, true);

        Assert.Equal(0, SteadyAllocation.LeastOf(() =>
        {
            for (int i = 0; i < 100; i++) cache.Get(colour, true);
        }));
    }

    [Fact]
    public void A_destroyed_material_is_made_again_and_replaces_its_entry()
    {
        var cache = new BraskMaterialCache(UnitFinish);
        var first = cache.Get(Color.White, false);
        first.Destroy();

        var second = cache.Get(Color.White, false);

        Assert.NotSame(first, second);
        Assert.Same(second, cache.Get(Color.White, false));
    }

    [Fact]
    public void An_emissive_material_carries_name_finish_and_the_scaled_emission()
    {
        var material = new BraskMaterialCache(UnitFinish).Get(new Color(1f, 0.55f, 0.08f), true);

        Assert.Equal("Brask3D_FF8C14FF_E", material.Name);
        Assert.Equal(0.45f, material.Metallic, 3);
        Assert.Equal(0.88f, material.Smoothness, 3);
        var emission = material.Emission;
        Assert.Equal((2.2f, 1.21f, 0.176f, 2.2f), (emission.R, emission.G, emission.B, emission.A), new ApproxColour());
    }

    [Fact]
    public void The_full_chain_falls_through_missing_shaders_and_fails_when_none_is_left()
    {
        var library = new ShaderLibrary();
        library.Register(new Shader(ShaderNames.SpriteDefault, ShaderKind.Unlit, [ShaderProperty.Color]));
        Graphics.Shaders = library;

        Assert.Equal(ShaderNames.SpriteDefault, BraskMaterials.Create(Color.White, false, UnitFinish).Shader.Name);

        Graphics.Shaders = new ShaderLibrary();
        var error = Assert.Throws<InvalidOperationException>(() => BraskMaterials.Create(Color.White, false, UnitFinish));
        Assert.Equal("No compatible runtime shader is available.", error.Message);
    }

    private sealed class ApproxColour : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < 1e-4f && MathF.Abs(a.Item2 - b.Item2) < 1e-4f &&
            MathF.Abs(a.Item3 - b.Item3) < 1e-4f && MathF.Abs(a.Item4 - b.Item4) < 1e-4f;

        public int GetHashCode((float, float, float, float) value) => 0;
    }
}
