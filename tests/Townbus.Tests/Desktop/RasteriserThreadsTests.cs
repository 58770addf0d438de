/*
 * Checks that LeaveOneCore keeps a value already present in the environment variable and that
 * SetByGame is then false. The variable is shared by the whole process, so its earlier value is
 * saved first and restored at the end.
 */
using Townbus.Desktop.Platform;

namespace Townbus.Tests.Desktop;

public class RasteriserThreadsTests
{
    [Fact]
    public void A_thread_count_the_player_set_is_kept()
    {
        string? before = Environment.GetEnvironmentVariable(RasteriserThreads.Variable);
        try
        {
            Environment.SetEnvironmentVariable(RasteriserThreads.Variable, "3");
            RasteriserThreads.LeaveOneCore();
            Assert.Equal("3", Environment.GetEnvironmentVariable(RasteriserThreads.Variable));
            Assert.False(RasteriserThreads.SetByGame);
        }
        finally
        {
            // If the variable was not set before, the null removes it again.
            Environment.SetEnvironmentVariable(RasteriserThreads.Variable, before);
        }
    }
}
