/*
 * Tests loading a glTF file from disk through to drawn pixels. The test writes the JSON from
 * TwoPanelModel into a temporary folder, then loads, instances and draws it inside one window.Run
 * call, because the loader and the renderer work on the window's thread. It brings back the part
 * names with their widths, which show that each node got its own mesh, and a picture, which shows
 * that the red material is drawn.
 */
using System.Numerics;
using System.Text;
using BraskGame.Platform.Desktop;
using BraskGame.Platform.Tests.Storage;

namespace BraskGame.Platform.Tests.Rendering;

[Collection(WindowCollection.Name)]
public sealed class ModelLoadingTests(WindowFixture window)
{
    [Fact]
    public void A_gltf_model_is_instanced_with_its_named_parts_as_children_and_draws()
    {
        using var folder = new TemporaryDirectory();
        Directory.CreateDirectory(Path.Combine(folder.Path, "Packs"));
        File.WriteAllText(Path.Combine(folder.Path, "Packs", "Panels.gltf"), TwoPanelModel());
        var scene = new TestScene();
        scene.Settings.AmbientLight = new Color(0.6f, 0.6f, 0.6f);
        scene.LookFrom(new Vector3(0, 0, -4), Vector3.Zero);
        scene.AddDirectional(Vector3.Zero);

        var (names, picture) = window.Run(() =>
        {
            // The loader lives until the lambda returns, so the model is drawn before its loader
            // is disposed.
            using var loader = new DesktopResourceLoader(folder.Path);
            // Both a missing file and a path that climbs out of the folder give null and not an
            // exception.
            Assert.Null(loader.LoadModel("Packs/Missing"));
            Assert.Null(loader.LoadModel("../Packs/Panels"));
            var model = loader.LoadModel("Packs/Panels");
            Assert.NotNull(model);
            var root = model!.Instantiate(scene.Scene.CreateObject("Holder"), "Panels_3D");
            var parts = new List<MeshRenderer>();
            root.GetComponentsInChildren(parts);
            // The width tells the meshes apart: 0.5 is the small panel and 1.0 the full one, so a
            // swapped node-to-mesh link would change these strings.
            var partNames = parts.Select(p => $"{p.SceneObject.Name} {p.LocalBounds.Size.X:0.0}").ToList();
            return (partNames, Picture.OfWindowHere(scene, "gltf-two-panels"));
        });

        // The node named Turret carries the small panel, listed second among the meshes.
        Assert.Equal(["Turret 0.5", "Hull 1.0"], names);
        Assert.True(Picture.CountDominant(picture, 0, 0, 0, WindowFixture.Width, WindowFixture.Height) > 3000, "the red panels are drawn");
    }

    /// <summary>Two nodes with red quads of different sizes, side by side, with the buffer embedded.</summary>
    private static string TwoPanelModel()
    {
        var buffer = new List<byte>();
        // Four corners of a unit square in the z = 0 plane, three floats each, which makes 48
        // bytes.
        float[] positions = [-0.5f, -0.5f, 0, 0.5f, -0.5f, 0, 0.5f, 0.5f, 0, -0.5f, 0.5f, 0];
        // The normals point to -z, towards the camera at z = -4.
        float[] normals = [0, 0, -1, 0, 0, -1, 0, 0, -1, 0, 0, -1];
        // Two triangles share the diagonal from corner 0 to corner 2.
        ushort[] indices = [0, 1, 2, 0, 2, 3];
        // The order of these four loops fixes the byte offsets written in bufferViews below:
        // positions at 0, normals at 48, the 12 bytes of indices at 96, and half-size positions at
        // 108, for 156 bytes in total. Change an array or the order and those offsets and lengths
        // must change too.
        foreach (var value in positions) buffer.AddRange(BitConverter.GetBytes(value));
        foreach (var value in normals) buffer.AddRange(BitConverter.GetBytes(value));
        foreach (var value in indices) buffer.AddRange(BitConverter.GetBytes(value));
        foreach (var value in positions) buffer.AddRange(BitConverter.GetBytes(value * 0.5f));
        string data = Convert.ToBase64String(buffer.ToArray());
        var json = new StringBuilder();
        json.Append("{\"asset\":{\"version\":\"2.0\"},\"scene\":0,\"scenes\":[{\"nodes\":[0,1]}],");
        json.Append("\"nodes\":[{\"name\":\"Turret\",\"mesh\":1,\"translation\":[0.8,0,0]},{\"name\":\"Hull\",\"mesh\":0,\"translation\":[-0.8,0,0]}],");
        json.Append("\"meshes\":[{\"name\":\"Panel\",\"primitives\":[{\"attributes\":{\"POSITION\":0,\"NORMAL\":1},\"indices\":2,\"material\":0}]},");
        // The small panel has its own positions, accessor 3, but reuses the normals and indices of
        // the first, which works because both quads list their corners in the same order.
        json.Append("{\"name\":\"SmallPanel\",\"primitives\":[{\"attributes\":{\"POSITION\":3,\"NORMAL\":1},\"indices\":2,\"material\":0}]}],");
        json.Append("\"materials\":[{\"pbrMetallicRoughness\":{\"baseColorFactor\":[1,0,0,1]}}],");
        json.Append("\"accessors\":[");
        // glTF requires min and max on position accessors, so they must match the arrays above,
        // here and for the halved copy.
        json.Append("{\"bufferView\":0,\"componentType\":5126,\"count\":4,\"type\":\"VEC3\",\"min\":[-0.5,-0.5,0],\"max\":[0.5,0.5,0]},");
        json.Append("{\"bufferView\":1,\"componentType\":5126,\"count\":4,\"type\":\"VEC3\"},");
        json.Append("{\"bufferView\":2,\"componentType\":5123,\"count\":6,\"type\":\"SCALAR\"},");
        json.Append("{\"bufferView\":3,\"componentType\":5126,\"count\":4,\"type\":\"VEC3\",\"min\":[-0.25,-0.25,0],\"max\":[0.25,0.25,0]}],");
        json.Append("\"bufferViews\":[{\"buffer\":0,\"byteOffset\":0,\"byteLength\":48,\"target\":34962},");
        json.Append("{\"buffer\":0,\"byteOffset\":48,\"byteLength\":48,\"target\":34962},");
        json.Append("{\"buffer\":0,\"byteOffset\":96,\"byteLength\":12,\"target\":34963},");
        json.Append("{\"buffer\":0,\"byteOffset\":108,\"byteLength\":48,\"target\":34962}],");
        // Doubled braces come out as single ones in an interpolated string. The data URI keeps the
        // model in one file.
        json.Append($"\"buffers\":[{{\"byteLength\":{buffer.Count},\"uri\":\"data:application/octet-stream;base64,{data}\"}}]}}");
        return json.ToString();
    }
}
