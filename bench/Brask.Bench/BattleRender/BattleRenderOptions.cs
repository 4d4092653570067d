namespace BraskGame.Bench;

internal sealed record BattleRenderOptions(int Frames, int Units, int Warmup, bool AllocationTypes, string? Shot);
