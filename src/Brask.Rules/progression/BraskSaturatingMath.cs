namespace BraskGame;

/// <summary>
/// Counter arithmetic for stored records, whose values are loaded without validation: sums stop at the
/// 32-bit limits instead of wrapping, so a huge stored count cannot turn negative.
/// </summary>
internal static class BraskSaturatingMath
{
    public static int Add(int value, int amount) => Clamp((long)value + amount);

    public static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
