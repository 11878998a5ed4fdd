using Pelloran.Bramble;
using System.Text;
using Pelloran.Engine;

namespace Pelloran.Loomkit;

/// <summary>
/// Small string settings kept across runs in the platform's preferences store. Names stay readable;
/// each value is stored as the Base64 text of its AES encryption, so equal values look alike.
/// Nothing here logs a value or the cipher's key.
/// </summary>
public class StoreManager : ComponentSingleton<StoreManager>, IManager
{
    // Taken from the client's settings when the manager is made, never changed after.
    private readonly string key;
    private readonly string iv;

    public StoreManager()
    {
        key = ClientSettings.StoreKey;
        iv = ClientSettings.StoreIv;
    }

    public void Init()
    {
    }

    public void Dispose()
    {
    }

    /// <summary>Stores the encrypted <paramref name="value"/> under <paramref name="key"/>; nothing when encryption fails.</summary>
    public void SetData(string key, string value)
    {
        if (key == null)
        {
            DebugManager.Instance.LogError("StoreManager SetData Error:key is null.");
            return;
        }
        var stored = Encrypt(value);
        if (stored == null) return;
        Preferences.Shared.SetString(key, stored);
    }

    /// <summary>The value stored under <paramref name="key"/>, "" when there is none, null when it cannot be read back.</summary>
    public string? GetData(string key)
    {
        if (key == null) return "";
        return Decrypt(Preferences.Shared.GetString(key, ""));
    }

    /// <summary>Empties the whole preferences store, entries written by others included.</summary>
    public void DeleteAll()
    {
        Preferences.Shared.DeleteAll();
    }

    /// <summary>Base64 of the AES encryption of the UTF-8 bytes of <paramref name="value"/>; null on failure.</summary>
    [ScriptHidden]
    public string? Encrypt(string value)
    {
        if (value == null)
        {
            DebugManager.Instance.LogError("StoreManager Encrypt Error:value is null.");
            return null;
        }
        var cipher = EncryptUtil.AesByte(Encoding.UTF8.GetBytes(value), key, iv);
        if (cipher == null)
        {
            DebugManager.Instance.LogError("StoreManager Encrypt Error:encryption failed.");
            return null;
        }
        return Convert.ToBase64String(cipher);
    }

    /// <summary>
    /// The text that <see cref="Encrypt"/> turned into <paramref name="value"/>. An empty or blank text
    /// comes back unchanged; text that is not Base64 or does not decrypt gives null.
    /// </summary>
    [ScriptHidden]
    public string? Decrypt(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) return value;
        byte[] cipher;
        try
        {
            cipher = Convert.FromBase64String(value);
        }
        catch (FormatException)
        {
            DebugManager.Instance.LogError("StoreManager Decrypt Error:stored text is not Base64.");
            return null;
        }
        var plain = EncryptUtil.UnAesByte(cipher, key, iv);
        if (plain == null)
        {
            DebugManager.Instance.LogError("StoreManager Decrypt Error:stored text cannot be decrypted.");
            return null;
        }
        return Encoding.UTF8.GetString(plain);
    }
}
