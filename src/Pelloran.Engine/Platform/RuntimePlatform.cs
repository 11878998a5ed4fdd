namespace Pelloran.Engine;

/// <summary>The kind of platform the player reports. Desktop players differ only in their folder names.</summary>
public enum RuntimePlatform
{
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    WindowsEditor,
    IPhonePlayer,
    Android,
}
