namespace Brinewatch.Engine;

/// <summary>
/// Typed values under string keys that survive a restart. A key holds one type at a time; reading it
/// with another type's getter gives that getter's default. Used from the main thread.
/// </summary>
public interface IPreferences
{
    /// <summary>Whether the key holds a value of any type.</summary>
    bool HasKey(string key);

    /// <summary>The integer under the key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer under the key, replacing any value of any type.</summary>
    void SetInt(string key, int value);

    /// <summary>The float under the key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    float GetFloat(string key, float defaultValue = 0f);

    /// <summary>Stores a float under the key, replacing any value of any type.</summary>
    void SetFloat(string key, float value);

    /// <summary>The string under the key, or <paramref name="defaultValue"/> when absent or of another type.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string under the key (null is stored as empty), replacing any value of any type.</summary>
    void SetString(string key, string value);

    /// <summary>Writes every pending value to persistent storage. Never throws.</summary>
    void Flush();
}
