/*
 * Checks how a native message travels: `Send` takes an object name, a method name and a text, and
 * a later engine frame hands the text to a component on the named object. The private receiver
 * offers a table of method names and records each text together with the frame count at delivery,
 * so one assertion covers both content and timing. The tests therefore run frames by hand between
 * sending and checking, except the last, which only builds a table.
 */
using Device.Android;
using Platform.Core;
using Platform.Diagnostics;

namespace Device.Tests.Android;

public class NativeMessageQueueTests
{
    [Fact]
    public void Message_ReachesTheNamedObjectAtTheNextFrame_WithOrWithoutItsText()
    {
        var fixture = new DeviceFixture();
        var parent = fixture.Engine.CreateObject("NativeProxyParent");
        var receiver = fixture.Engine.CreateObject("core_receiver", parent.Transform).AddComponent<Receiver>();
        fixture.Engine.RunFrame(1 / 60.0);

        // Sent after frame 0, in frame 1's turn: frame 1 is the sender's, frame 2 the receiver's.
        fixture.Device.Messages.Send("core_receiver", "WithText", "hello");
        fixture.Device.Messages.Send("core_receiver", "WithoutText", "ignored");
        fixture.Engine.RunFrame(1 / 60.0);
        Assert.Empty(receiver.Received);
        fixture.Engine.RunFrame(1 / 60.0);

        Assert.Equal(["hello@2", "no text@2"], receiver.Received);
    }

    [Fact]
    public void Message_ToAMissingObject_OrFailingReceiver_IsLogged_AndTheFrameGoesOn()
    {
        var fixture = new DeviceFixture();
        var receiver = fixture.Engine.CreateObject("receiver").AddComponent<Receiver>();

        fixture.Device.Messages.Send("nobody", "WithText", "x");
        fixture.Device.Messages.Send("receiver", "Throws", "x");
        fixture.Device.Messages.Send("receiver", "NotInTheTable", "x");
        fixture.Device.Messages.Send("receiver", "WithText", "after");
        fixture.Engine.RunFrames(2);

        Assert.True(fixture.Logged(LogLevel.Warning, "no such object"));
        Assert.True(fixture.Logged(LogLevel.Warning, "Native message NotInTheTable to 'receiver' has no receiver"));
        Assert.True(fixture.Logged(LogLevel.Error, "Native message Throws to 'receiver' failed"));
        // No frame ran before sending, so the sender's frame is 0 and delivery falls in frame 1.
        // The entry also shows that the earlier failures did not stop the messages queued behind
        // them.
        Assert.Equal(["after@1"], receiver.Received);
    }

    [Fact]
    public void ATable_NamesEachMethodOnce()
    {
        // The handlers are empty because they never run: building the table already throws on the
        // repeated name.
        var error = Assert.Throws<ArgumentException>(() => NativeMessageTable.For<Receiver>(("Twice", (_, _) => { }), ("Twice", (_, _) => { })));
        Assert.StartsWith("Receiver receives Twice twice", error.Message);
    }

    private sealed class Receiver : Component, INativeMessageReceiver
    {
        /// <summary>
        /// One static table serves all instances, so each handler is given its receiver as `r`
        /// instead of capturing one. `NotInTheTable` has no entry here, which is what draws the
        /// "has no receiver" warning.
        /// </summary>
        private static readonly NativeMessageTable Messages = NativeMessageTable.For<Receiver>(
            (nameof(WithText), (r, text) => r.WithText(text)),
            (nameof(WithoutText), (r, _) => r.WithoutText()),
            (nameof(Throws), (r, text) => r.Throws(text)));

        public NativeMessageTable NativeMessages => Messages;

        public List<string> Received { get; } = new();

        private void WithText(string text) => Received.Add($"{text}@{Engine.Time.FrameCount}");

        private void WithoutText() => Received.Add($"no text@{Engine.Time.FrameCount}");

        private void Throws(string text) => throw new InvalidOperationException("broken receiver");
    }
}
