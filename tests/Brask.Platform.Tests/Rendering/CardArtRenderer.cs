using System.Numerics;

namespace BraskGame.Platform.Tests.Rendering;

/// <summary>Game code that renders a picture of a subject off-screen during its frame, as card art is made.</summary>
internal sealed class CardArtRenderer : Component
{
    public Texture? Picture { get; private set; }

    protected override void OnUpdate()
    {
        if (Picture != null) return;
        var subject = Primitive.Create(Scene, PrimitiveShape.Sphere, "Subject");
        subject.Layer = 30;
        subject.GetComponent<MeshRenderer>()!.SharedMaterial = TestScene.Lit(new Color(0.1f, 0.55f, 1f));
        var cameraObject = Scene.CreateObject("ArtCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Enabled = false;
        camera.CullingMask = 1 << 30;
        camera.FieldOfView = 31f;
        camera.BackgroundColor = new Color(0.018f, 0.035f, 0.075f, 0f);
        camera.Transform.Position = new Vector3(0, 0.7f, -5.4f);
        camera.Transform.LookAt(Vector3.Zero);
        Picture = camera.RenderToTexture(96, 96, "card");
        subject.Destroy();
        cameraObject.Destroy();
    }
}
