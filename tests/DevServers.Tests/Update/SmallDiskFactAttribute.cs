namespace DevServerTests;

/// <summary>A test that mounts a <see cref="SmallDisk"/>; skipped with the reason where that is not allowed.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        Skip = SmallDisk.SkipReason;
    }
}
