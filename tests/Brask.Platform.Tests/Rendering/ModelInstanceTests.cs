/*
 * Checks that instancing a model turns its flat part list into a tree of scene objects, using a
 * Hull, Turret and Barrel chain and no window. Transforms must add up along the chain, and a
 * renderer must appear just where a part has a mesh.
 */
using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

public sealed class ModelInstanceTests
{
    [Fact]
    public void Instancing_a_model_builds_its_part_tree_under_the_parent_with_renderers_for_the_meshes()
    {
        var mesh = new Mesh("Barrel", new Bounds(Vector3.Zero, new Vector3(0.1f, 0.1f, 0.6f)), backendData: null);
        // ParentIndex is a position in this list: 0 puts Turret under Hull, and 1 puts Barrel
        // under Turret. Hull sets none and ends up directly below the new root.
        var model = new Model("Tank", [
            new ModelPart { Name = "Hull", LocalPosition = new Vector3(0, 0.5f, 0) },
            new ModelPart { Name = "Turret", ParentIndex = 0, LocalPosition = new Vector3(0, 0.4f, 0) },
            new ModelPart { Name = "Barrel", ParentIndex = 1, LocalPosition = new Vector3(0, 0, 0.8f), Mesh = mesh },
        ]);
        var scene = new Scene();
        var holder = scene.CreateObject("Holder");
        holder.Transform.LocalPosition = new Vector3(2, 0, 0);

        var root = model.Instantiate(holder, "Tank_Imported3D");

        Assert.Equal("Tank_Imported3D", root.Name);
        Assert.Same(holder, root.Parent);
        var barrel = root.Transform.Find("Hull/Turret/Barrel");
        Assert.NotNull(barrel);
        // The offsets add up: x is 2 from the holder, y is 0.5 + 0.4 from Hull and Turret, z is
        // 0.8 from Barrel.
        Assert.Equal(new Vector3(2, 0.9f, 0.8f), barrel!.Position);
        var renderer = barrel.SceneObject.GetComponent<MeshRenderer>();
        Assert.NotNull(renderer);
        Assert.Same(mesh, renderer!.Mesh);
        Assert.Equal(new Vector3(2, 0.9f, 0.8f), renderer.Bounds.Center);
        Assert.Null(root.Transform.Find("Hull")!.SceneObject.GetComponent<MeshRenderer>());
    }
}
