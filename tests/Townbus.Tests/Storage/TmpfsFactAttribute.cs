namespace Townbus.Tests.Storage;

/// <summary>A test that needs a real tmpfs; skipped, with the reason, where the machine does not let the tests mount one.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (!SmallTmpfs.CanMount) Skip = "mounting a tmpfs needs root on Linux";
    }
}
