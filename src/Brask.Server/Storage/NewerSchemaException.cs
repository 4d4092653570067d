namespace BraskGame.Server;

/// <summary>The database was brought to a schema version this server does not know; it is left as it is.</summary>
internal sealed class NewerSchemaException(int version, int latest)
    : InvalidOperationException($"The database has schema version {version}, newer than this server ({latest}).")
{
    public int Version { get; } = version;

    public int Latest { get; } = latest;
}
