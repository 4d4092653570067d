namespace BraskGame.Platform.Desktop;

/// <summary>
/// Chooses each render's surface programs: ones with the lighting written in once it has been seen
/// in enough renders, otherwise ones reading it from uniforms. So lights that keep changing never
/// wait for a compile, and the programs of a few lightings that take turns (one per camera, say)
/// are kept.
/// </summary>
internal sealed class SurfacePrograms : IDisposable
{
    public const int KeptLightings = 4;
    private const int Candidates = 4;

    private readonly SurfaceProgramSet live = new(null);
    private readonly List<SurfaceProgramSet> baked = new();
    private readonly BakedLighting[] candidates = Enumerable.Range(0, Candidates).Select(_ => new BakedLighting()).ToArray();
    private readonly int[] candidateRenders = new int[Candidates];
    private readonly long[] candidateSeen = new long[Candidates];
    private long renders;

    /// <summary>Renders a lighting must be seen in (among the last few new ones) before it is written into programs.</summary>
    public int RendersToSettle { get; init; } = 30;

    /// <summary>The programs that read the lighting from uniforms.</summary>
    public SurfaceProgramSet Live => live;

    /// <summary>The programs for a render with <paramref name="lighting"/>.</summary>
    public SurfaceProgramSet For(BakedLighting lighting)
    {
        renders++;
        foreach (var set in baked)
            if (set.Lighting!.SameAs(lighting))
            {
                set.LastUsed = renders;
                return set;
            }
        int slot = CandidateSlot(lighting);
        candidateSeen[slot] = renders;
        return ++candidateRenders[slot] >= RendersToSettle ? Settle(slot) : live;
    }

    public void Dispose()
    {
        live.Dispose();
        foreach (var set in baked) set.Dispose();
        baked.Clear();
    }

    /// <summary>The candidate slot holding <paramref name="lighting"/>, or the one seen longest ago, taken over for it.</summary>
    private int CandidateSlot(BakedLighting lighting)
    {
        int oldest = 0;
        for (int i = 0; i < candidates.Length; i++)
        {
            if (candidateRenders[i] > 0 && candidates[i].SameAs(lighting)) return i;
            if (candidateSeen[i] < candidateSeen[oldest]) oldest = i;
        }
        candidates[oldest].CopyFrom(lighting);
        candidateRenders[oldest] = 0;
        return oldest;
    }

    private SurfaceProgramSet Settle(int slot)
    {
        if (baked.Count == KeptLightings)
        {
            var oldest = baked.MinBy(set => set.LastUsed)!;
            oldest.Dispose();
            baked.Remove(oldest);
        }
        var set = new SurfaceProgramSet(candidates[slot].Copy()) { LastUsed = renders };
        baked.Add(set);
        candidateRenders[slot] = 0;
        candidateSeen[slot] = 0;
        return set;
    }
}
