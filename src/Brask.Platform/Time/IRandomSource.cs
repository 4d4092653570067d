namespace BraskGame.Platform;

public interface IRandomSource
{
    /// <summary>Uniform in [0, 1].</summary>
    float Value { get; }

    /// <summary>Uniform in [min, max] for floats.</summary>
    float Range(float min, float max);

    /// <summary>Uniform integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}
