namespace Tarnwick.Engine;

/// <summary>Stored preferences: integers and strings by key. Absent integers read 0, absent strings "".</summary>
public interface IPreferences
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Blocks until every change so far is on disk (no-op in memory).</summary>
    void Flush();
}
