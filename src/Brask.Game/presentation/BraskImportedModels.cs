using System.Numerics;
using System.Runtime.CompilerServices;
using BraskGame.Platform;

namespace BraskGame;

/// <summary>
/// Helpers on loaded models. A model file's meshes often carry their placement in their vertices,
/// so a part's origin is the model's origin rather than the middle of what it draws; parts that the
/// unit motion turns get a pivot at their mesh's centre, so a rotor spins in place and a wheel rolls.
/// </summary>
internal static class BraskImportedModels
{
    /// <summary>Name of the object that carries a re-pivoted part's mesh, under the part.</summary>
    public const string PivotedMeshName = "Mesh";

    private const float PivotTolerance = 1e-4f;

    private static readonly string[] TurningParts = ["Rotor", "Wheel", "Turret", "Torso"];
    private static readonly ConditionalWeakTable<Model, Model> Pivoted = new();

    /// <summary>
    /// The model with every turning part (a name holding "Rotor", "Wheel", "Turret" or "Torso")
    /// whose mesh is off its origin split into a pivot of the part's name at the mesh's centre and
    /// the mesh under it. Made once per loaded model.
    /// </summary>
    public static Model WithTurningPivots(Model model) => Pivoted.GetValue(model, Repivot);

    /// <summary>
    /// A new object named <paramref name="name"/> under <paramref name="parent"/> for one part of the
    /// model and everything under that part, with its meshes and materials, at the part's own placement.
    /// </summary>
    public static SceneObject InstantiatePart(Model model, int partIndex, SceneObject parent, string name)
    {
        var part = model.Parts[partIndex];
        var top = part.Instantiate(parent, name);
        var created = new Dictionary<int, SceneObject> { [partIndex] = top };
        for (int i = partIndex + 1; i < model.Parts.Count; i++)
        {
            var candidate = model.Parts[i];
            if (created.TryGetValue(candidate.ParentIndex, out var under)) created[i] = candidate.Instantiate(under);
        }
        return top;
    }

    /// <summary>The index of the first part named exactly <paramref name="name"/>, parts under earlier parts first; -1 when none.</summary>
    public static int FindPart(Model model, string name) => FindUnder(model, -1, name);

    private static int FindUnder(Model model, int parentIndex, string name)
    {
        for (int i = 0; i < model.Parts.Count; i++)
        {
            if (model.Parts[i].ParentIndex != parentIndex) continue;
            if (model.Parts[i].Name == name) return i;
            int below = FindUnder(model, i, name);
            if (below >= 0) return below;
        }
        return -1;
    }

    private static Model Repivot(Model model)
    {
        var parts = new List<ModelPart>(model.Parts.Count);
        var newIndex = new int[model.Parts.Count];
        var shift = new Vector3[model.Parts.Count];
        for (int i = 0; i < model.Parts.Count; i++)
        {
            var part = model.Parts[i];
            int parent = part.ParentIndex >= 0 && part.ParentIndex < i ? newIndex[part.ParentIndex] : -1;
            var position = part.ParentIndex >= 0 && part.ParentIndex < i ? part.LocalPosition - shift[part.ParentIndex] : part.LocalPosition;
            var centre = part.Mesh?.Bounds.Center ?? Vector3.Zero;
            if (!Turns(part.Name) || part.Mesh == null || centre.LengthSquared() < PivotTolerance * PivotTolerance)
            {
                newIndex[i] = parts.Count;
                parts.Add(Copy(part, parent, position, part.Mesh, part.Material));
                continue;
            }
            newIndex[i] = parts.Count;
            shift[i] = centre;
            var pivot = position + Vector3.Transform(part.LocalScale * centre, part.LocalRotation);
            parts.Add(Copy(part, parent, pivot, null, null));
            parts.Add(new ModelPart
            {
                Name = PivotedMeshName, ParentIndex = newIndex[i], LocalPosition = -centre, Mesh = part.Mesh, Material = part.Material,
            });
        }
        return new Model(model.Name, parts);
    }

    private static ModelPart Copy(ModelPart part, int parent, Vector3 position, Mesh? mesh, Material? material) => new()
    {
        Name = part.Name, ParentIndex = parent, LocalPosition = position, LocalRotation = part.LocalRotation,
        LocalScale = part.LocalScale, Mesh = mesh, Material = material,
    };

    private static bool Turns(string name)
    {
        foreach (var token in TurningParts)
        {
            if (name.Contains(token, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
