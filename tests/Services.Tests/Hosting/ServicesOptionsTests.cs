using Platform.Hosting;
using Services.Hosting;

namespace Services.Tests.Hosting;

public sealed class ServicesOptionsTests
{
    private static readonly OptionTable Table = new(RunOptions.Rows, ServicesOptions.Rows);

    [Fact]
    public void TheServicesOptions_LandInTheirOwnRecord()
    {
        Assert.True(Table.Parse(["--inspect", "--no-banner"]).Layer<ServicesOptions>() is { Inspect: true, NoBanner: true });
        Assert.True(Table.Parse(["--headless", "--inspect"]).Layer<ServicesOptions>() is { Inspect: true, NoBanner: false });
        Assert.Null(Table.Parse(["--headless"]).CheckLanes);
        // The runs of a level check all read the running server's request log, so they take turns.
        var check = Table.Parse(["--headless", "--check-levels", "--services-url", "http://127.0.0.1:5080/"]);
        Assert.Equal((1, new Uri("http://127.0.0.1:5080/")), (check.CheckLanes, check.Layer<ServicesOptions>().ServicesUrl));
        Assert.Equal("--no-banner works only in the window: leave out --no-banner or --headless",
            Assert.Throws<UsageException>(() => Table.Parse(["--headless", "--no-banner"])).Message);
    }
}
