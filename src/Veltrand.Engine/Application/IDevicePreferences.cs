namespace Veltrand.Engine.Application;

/// <summary>
/// The device's key-value preferences: strings, ints and floats under string keys. A key holds one kind of value;
/// reading it as another kind gives the default. Every change is stored at once. Main thread only.
/// </summary>
public interface IDevicePreferences
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    int GetInt(string key, int defaultValue = 0);

    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);

    void SetInt(string key, int value);

    void SetFloat(string key, float value);

    void DeleteKey(string key);

    void DeleteAll();
}
