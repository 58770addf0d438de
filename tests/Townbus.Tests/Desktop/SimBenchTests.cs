/*
 * Gives SimBench invented measurements and checks its text, so the results do not depend on the
 * speed of the machine. Run fixes the simulated time at 60 s, so the speed is 60 divided by the
 * wall time. Verdict judges the default run by speed and the ten to hundred car runs by growth.
 */
using Townbus.Desktop.Headless;

namespace Townbus.Tests.Desktop;

public class SimBenchTests
{
    static SimBench.Measurement Run(int cars, double wallSeconds) => new($"{cars} cars", cars, 40, 60, wallSeconds);

    /// <summary>
    /// At 20x the default run may take 3 s at most. Growth is the hundred-car time over the ten-car
    /// time: 3.0 / 1.0 = 3 in the second row, well under the tenfold rise in cars.
    /// </summary>
    [Theory]
    [InlineData(2.0, 2.5, 10.0, "held 20x", "no faster")]     // 30x real time; cost grew 5x for 10x the cars
    [InlineData(4.0, 1.0, 3.0, "missed 20x", "no faster")]    // 15x real time
    [InlineData(1.0, 0.1, 2.0, "held 20x", "faster")]         // 20x the cost for 10x the cars
    public void The_verdict_holds_the_default_run_to_the_speed_and_the_growth_to_linear(double defaultWall, double tenWall, double hundredWall, string speed, string growth)
    {
        string verdict = SimBench.Verdict(Run(34, defaultWall), [Run(10, tenWall), Run(50, (tenWall + hundredWall) / 2), Run(100, hundredWall)]);
        Assert.Contains(speed, verdict);
        Assert.Contains($"grew {growth} than linearly", verdict);
    }

    [Fact]
    public void A_line_gives_the_cost_per_simulated_second_the_speed_and_the_growth_against_ten_cars()
    {
        // 1.5 s over 60 simulated seconds is 25 ms each, or 40x. Growth is 1.5 / 0.5 = 3 against
        // 50 / 10 = 5 for linear.
        string line = SimBench.Line(Run(50, 1.5), Run(10, 0.5));
        Assert.Contains("25.0 ms per simulated s", line);
        Assert.Contains("40.0x real time", line);
        Assert.Contains("growth  3.00 (linear 5.0)", line);
    }
}
