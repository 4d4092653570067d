using BraskGame.Platform.Tests;

namespace BraskGame.Desktop.Tests;

/// <summary>Game window tests share one window and run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class GameWindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "Game window";
}
