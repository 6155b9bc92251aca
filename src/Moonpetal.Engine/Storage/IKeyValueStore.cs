namespace Moonpetal.Engine.Storage;

/// <summary>
/// The player's key-value store. Values are typed: a key written as one type reads as the
/// default when asked for another. Every write is durable once the call returns.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
}
