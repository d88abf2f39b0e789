using Platform.Hosting;

namespace Platform.Tests.Hosting;

public sealed class RunOptionsTests
{
    [Fact]
    public void EveryOption_IsRead()
    {
        var o = RunOptions.Parse(["--headless", "--level", "3", "--drag", "0.5,-3.5", "--seconds", "10", "--frames", "120",
            "--screenshot", "shot.png", "--uncapped", "--data-dir", "/tmp/d", "--list-levels"]);

        Assert.True(o.Headless && o.Uncapped && o.ListLevels);
        Assert.Equal((3, 10.0, 120, "shot.png", "/tmp/d"), (o.Level, o.Seconds!.Value, o.Frames!.Value, o.Screenshot, o.DataDir));
        Assert.Equal(new DragRequest(false, 0.5f, -3.5f), o.Drag);
        Assert.True(RunOptions.Parse(["--drag", "solution"]).Drag!.UseSolution);
    }

    [Theory]
    [InlineData("--drag", "abc", "--drag expects X,Z")]
    [InlineData("--drag", "1,2,3", "--drag expects X,Z")]
    [InlineData("--drag", "1;2", "--drag expects X,Z")]
    [InlineData("--drag", "NaN,1", "--drag expects X,Z")]
    [InlineData("--level", "-1", "--level expects a whole number of 0 or more")]
    [InlineData("--seconds", "0", "--seconds expects a number of seconds above 0")]
    [InlineData("--frames", "ten", "--frames expects a whole number above 0")]
    [InlineData("--bogus", null, "Unknown option '--bogus'")]
    [InlineData("--data-dir", null, "--data-dir needs a value")]
    public void BadOptions_GiveAClearError(string option, string? value, string expected)
    {
        string[] args = value is null ? [option] : [option, value];
        var e = Assert.Throws<ArgumentException>(() => RunOptions.Parse(args));
        Assert.Contains(expected, e.Message);
    }
}
