namespace BraskGame.Platform;

/// <summary>Something a routine can yield: it resumes once <see cref="KeepWaiting"/> turns false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}
