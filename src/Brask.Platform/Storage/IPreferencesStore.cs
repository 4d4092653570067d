namespace BraskGame.Platform;

/// <summary>Strings by key, kept until deleted; changes reach the disk on <see cref="Flush"/>.</summary>
public interface IPreferencesStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void Flush();
}
