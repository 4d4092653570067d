namespace BraskGame.Server.Tests;

public sealed class EnergyMeterTests
{
    private static readonly MatchRules Client = new(180, 60, 60, 5, 10, 0.36, 2);

    [Theory]
    [InlineData(0, 5)]
    [InlineData(10, 8.6)]
    [InlineData(20, 10)]
    public void Energy_grows_at_the_base_rate_up_to_the_cap(double seconds, double expected)
    {
        Assert.Equal(expected, new EnergyMeter(Client).ValueAt(seconds), 6);
    }

    [Fact]
    public void Energy_doubles_in_the_last_minute_and_gains_the_overtime_bonus()
    {
        var meter = new EnergyMeter(Client);
        Assert.True(meter.TrySpend(115, 5));
        Assert.True(meter.TrySpend(115, 5));
        Assert.Equal(0, meter.ValueAt(115), 6);

        Assert.Equal(0.36 * 5 + 0.72 * 1, meter.ValueAt(121), 6);
        Assert.Equal(10, meter.ValueAt(179), 6);
        Assert.True(meter.TrySpend(179.5, 6));
        Assert.Equal(4 + 0.72 * 0.5 + 2, meter.ValueAt(180), 6);
    }

    [Theory]
    [InlineData(4.9995, true)]
    [InlineData(4.998, false)]
    public void A_play_is_allowed_within_the_tolerance(double start, bool allowed)
    {
        var meter = new EnergyMeter(Client with { StartEnergy = start });

        Assert.Equal(allowed, meter.TrySpend(0, 5));
        Assert.Equal(allowed ? start - 5 : start, meter.ValueAt(0), 6);
    }

    [Fact]
    public void A_rejected_spend_changes_nothing_and_time_never_runs_back()
    {
        var meter = new EnergyMeter(Client);
        Assert.False(meter.TrySpend(1, 6));
        Assert.Equal(5.36, meter.ValueAt(1), 6);
        Assert.Equal(5.36, meter.ValueAt(0.5), 6);
    }
}
