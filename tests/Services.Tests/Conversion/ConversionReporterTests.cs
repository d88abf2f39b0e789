using System.Globalization;
using Services.Conversion;

namespace Services.Tests.Conversion;

public sealed class ConversionReporterTests(PublisherFixture publisher) : IClassFixture<PublisherFixture>
{
    private static readonly DateTimeOffset FirstStart = new(2024, 5, 1, 10, 0, 0, TimeSpan.Zero);

    private static ServicesWorld Start(PublisherFixture publisher, string? midCore = null, string? useAttributionValues = null, string? dataDirectory = null)
    {
        var plist = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Packed", "Android", "AndroidConfiguration.plist"));
        if (midCore is not null)
            plist = plist.Replace("<key>PB_MidCore</key>\n\t<string>FALSE</string>", $"<key>PB_MidCore</key>\n\t<string>{midCore}</string>");
        if (useAttributionValues is not null)
            plist = plist.Replace("<key>PB_USE_AF_SKADNETWORK</key>\n\t<string>FALSE</string>", $"<key>PB_USE_AF_SKADNETWORK</key>\n\t<string>{useAttributionValues}</string>");
        return new ServicesWorld(publisher.Fresh(), new Dictionary<string, string> { ["Android/AndroidConfiguration.plist"] = plist }, dataDirectory);
    }

    /// <summary>A reporter of this world whose installation started at <see cref="FirstStart"/> and whose clock stands at <paramref name="clock"/>.</summary>
    private static T Fresh<T>(ServicesWorld world, FixedClock clock, Func<FixedClock, T> make) where T : ConversionReporter
    {
        world.Preferences.DeleteKey(ConversionReporter.FirstStartDateKey);
        var now = clock.Now;
        clock.Now = FirstStart;
        var reporter = make(clock);
        clock.Now = now;
        return reporter;
    }

    [Theory]
    [InlineData(-0.01f, 0)]
    [InlineData(0f, 0)]
    [InlineData(0.05f, 5)]
    [InlineData(0.1f, 10)]
    [InlineData(0.5f, 30)]
    [InlineData(0.9f, 50)]
    [InlineData(1.2f, 53)]
    [InlineData(1.949f, 60)]
    [InlineData(1.95f, 61)]
    [InlineData(3f, 61)]
    public void DefaultTable_StepsAtItsBoundaries(float revenue, int value)
    {
        using var world = Start(publisher);

        Assert.Equal(value, ConversionReporter.Instance!.GetConversionValue(revenue));
    }

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0.05f, 5)]
    [InlineData(0.1f, 10)]
    [InlineData(1f, 19)]
    [InlineData(1.15f, 19)]
    [InlineData(1.2f, 20)]
    [InlineData(1.85f, 21)]
    [InlineData(2.5f, 22)]
    [InlineData(8.5f, 25)]
    [InlineData(87.5f, 30)]
    [InlineData(87.6f, 31)]
    [InlineData(100f, 31)]
    public void MidCoreTable_StepsAtItsBoundaries(float total, int value) => Assert.Equal(value, MidCoreConversionReporter.ValueOf(total));

    [Fact]
    public void DefaultRules_ReportRevenueOnDayZero_UntilAPurchase_AndNothingAfterDayZero()
    {
        using var world = Start(publisher);
        var clock = new FixedClock(FirstStart.AddHours(13));
        var reporter = Fresh(world, clock, c => new ConversionReporter(c));

        reporter.UpdateConversionValue(0.05f);
        reporter.IapPurchased("coins_pack");
        reporter.UpdateConversionValue(0.5f);
        reporter.SubscriptionPurchased("vip_weekly");
        clock.Now = FirstStart.AddDays(1).Date;
        reporter.IapPurchased("coins_pack");

        Assert.Equal([5, null], reporter.ReportedValues);
        Assert.Equal(1, world.Preferences.GetInt(ConversionReporter.HavePurchaseKey));
        Assert.False(world.Preferences.HasKey(ConversionReporter.HaveSubscriptionKey));
    }

    [Fact]
    public void MidCoreRules_AddRoundedUpBasePrices_SetThePurchaseBit_AndStopAfter24Hours()
    {
        using var world = Start(publisher, midCore: "true");
        Assert.IsType<MidCoreConversionReporter>(ConversionReporter.Instance);
        var clock = new FixedClock(FirstStart.AddHours(23));
        var reporter = Fresh(world, clock, c => new MidCoreConversionReporter(c));
        MidCoreConversionReporter.SetBasePrices(new Dictionary<string, float> { ["vip_weekly"] = 0.2f });

        reporter.UpdateConversionValue(0.2f);
        reporter.SubscriptionPurchased("vip_weekly");
        reporter.IapPurchased("unpriced");
        clock.Now = FirstStart.AddHours(24);
        reporter.UpdateConversionValue(5f);

        // 0.2 of revenue gives 11; the purchase adds 1 (0.2 rounded up), so 1.2 gives 20, and the bit makes it 52.
        Assert.Equal([11, 52, 52], reporter.ReportedValues);
        Assert.Equal((0.2f, 1), (world.Preferences.GetFloat(MidCoreConversionReporter.LifeTimeRevenueKey), world.Preferences.GetInt(MidCoreConversionReporter.IapRevenueKey)));
    }

    [Fact]
    public void ValuesComputedByTheAttributionService_LeaveTheReporterStoringNothing()
    {
        using var world = Start(publisher, useAttributionValues: "true");
        var reporter = ConversionReporter.Instance!;

        reporter.UpdateConversionValue(0.5f);
        reporter.IapPurchased("coins_pack");
        reporter.SubscriptionPurchased("vip_weekly");

        Assert.False(reporter.Enabled);
        Assert.Empty(reporter.ReportedValues);
        Assert.False(world.Preferences.HasKey(ConversionReporter.FirstStartDateKey));
        Assert.False(world.Preferences.HasKey(ConversionReporter.HavePurchaseKey));
    }

    [Fact]
    public void FirstStartDate_IsStoredAsMarkedUtcTicks_AndReadBackUnchangedByTheNextRun()
    {
        var data = Path.Combine(Path.GetTempPath(), "services-tests", Guid.NewGuid().ToString("N"));
        DateTime first;
        using (var world = Start(publisher, dataDirectory: data))
        {
            first = ConversionReporter.Instance!.FirstStartDate!.Value;
            var stored = long.Parse(world.Preferences.GetString(ConversionReporter.FirstStartDateKey), CultureInfo.InvariantCulture);
            Assert.Equal(1, (stored >> 62) & 3);
            Assert.Equal(first.Ticks, stored & ~(3L << 62));
        }
        using (var world = Start(publisher, dataDirectory: data))
        {
            Assert.Equal(first, ConversionReporter.Instance!.FirstStartDate);
            Assert.Equal(DateTimeKind.Utc, ConversionReporter.Instance.FirstStartDate!.Value.Kind);
        }
    }
}
