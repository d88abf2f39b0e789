/*
 * Opens the privacy popup through its native class and checks what a player, an automatic policy
 * or the keyboard can do with it. `Show` builds the device, the receiver object and the screen
 * that the tests then drive. Input, closing and the message to the receiver take effect on engine
 * frames, so each test runs a set number of frames before it asserts. The theory on text wrapping
 * stands apart and needs no device.
 */
using System.Numerics;
using Device.Android;
using Device.Android.Popups;
using Device.Android.StandIns;
using Platform.Core;
using Platform.Diagnostics;
using Platform.UI;

namespace Device.Tests.Android;

public class PrivacyPopupTests
{
    /// <summary>
    /// The array fills the parameters of `ShowTosAndPrivacyPolicyPopup` one by one, so the order
    /// matters. The sixth entry is the address behind the terms button and the seventh the one
    /// behind the privacy button, which is deliberately not a web address.
    /// </summary>
    private static readonly object[] Texts =
    [
        "Important Notice", "I confirm I have read and accept the Privacy Policy and Terms of Service.",
        "Terms of Service", "Privacy Policy", "Accept & Continue", "https://example.org/tos", "javascript:alert(1)",
        "You need to accept the privacy policy first.",
    ];

    /// <summary>Shows the popup through the native class, as the program does, with a receiver for its closing.</summary>
    private static (DeviceFixture Fixture, PrivacyPopupScreen Screen, ClosedReceiver Receiver) Show(PopupPolicy policy, bool pause = true)
    {
        var fixture = new DeviceFixture();
        fixture.Device.PopupPolicy = policy;
        // Messages find their target by object name, so the receiver must stand under exactly this
        // name for the closing to be counted.
        var receiver = fixture.Engine.CreateObject(PrivacyPopupStandIn.ReceiverObjectName).AddComponent<ClosedReceiver>();
        using (var popup = new NativeClass(fixture.Device, PrivacyPopupStandIn.JavaClass))
        {
            // Pausing is configured before the popup is shown. With `false` the time scale stays
            // at 1 while it is open.
            popup.CallStatic("ConfigureTosAndPrivacyPolicyPopup", pause);
            popup.CallStatic("ShowTosAndPrivacyPolicyPopup", Texts);
        }
        var screen = fixture.Device.Classes.Get<PrivacyPopupStandIn>(PrivacyPopupStandIn.JavaClass).Screen!;
        return (fixture, screen, receiver);
    }

    private static Vector2 CentreOf(Button button)
    {
        var rect = button.GetScreenRect();
        return new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
    }

    [Fact]
    public void Popup_ShowsEveryText_AndHoldsTheGameWhileOpen()
    {
        var (fixture, screen, receiver) = Show(PopupPolicy.Wait);
        // The pointer is held on the device's raw input, yet the engine must report it as not
        // held: the open popup keeps it from the game.
        fixture.Input.SetPointer(new Vector2(10, 10), held: true);
        fixture.Engine.RunFrames(30);

        // Labels on inactive objects are left out. The last of the eight texts is missing from the
        // expected string, so it must not be visible yet.
        var shown = string.Join(" ", screen.Labels.Where(l => l.SceneObject.ActiveInHierarchy).Select(l => l.Text));
        Assert.Equal("Important Notice I confirm I have read and accept the Privacy Policy and Terms of Service. Terms of Service Privacy Policy Accept & Continue", shown);
        Assert.True(screen.IsOpen);
        Assert.Equal(0f, fixture.Engine.Time.TimeScale);
        Assert.False(fixture.Engine.Input.PointerHeld);
        Assert.Equal(0, receiver.Closed);
    }

    [Fact]
    public void AcceptPolicy_ClosesAfterOneFrame_AndTellsTheReceiverAFrameLater()
    {
        var (fixture, screen, receiver) = Show(PopupPolicy.Accept);
        // Changed after `Show` but before the first frame. A scale remembered during `Show` would
        // bring back 1 at closing, and the check for 0.4 would fail.
        fixture.Engine.Time.TimeScale = 0.4f;

        fixture.Engine.RunFrame(1 / 60.0);
        Assert.True(screen.IsOpen);
        fixture.Engine.RunFrame(1 / 60.0);
        Assert.False(screen.IsOpen);
        // The popup closes in the second frame, but its message is still on the way and reaches
        // the receiver in the third.
        Assert.Equal(0, receiver.Closed);
        fixture.Engine.RunFrame(1 / 60.0);

        Assert.Equal(1, receiver.Closed);
        Assert.Equal(0.4f, fixture.Engine.Time.TimeScale);
        Assert.True(screen.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Person_ClicksAccept_AndOnlyHttpLinksOpen()
    {
        var (fixture, screen, receiver) = Show(PopupPolicy.Wait);
        fixture.Engine.RunFrame(1 / 60.0);
        void Click(Button button)
        {
            var at = CentreOf(button);
            // Press and release are queued as two separate steps, and the three frames leave room
            // for both to be taken.
            fixture.Input.Enqueue(i => i.SetPointer(at, held: true));
            fixture.Input.Enqueue(i => i.SetPointer(at, held: false));
            fixture.Engine.RunFrames(3);
        }

        Click(screen.TermsOfServiceButton!);
        Click(screen.PrivacyPolicyButton!);
        // Following a link must not close the popup, or the accept button would be gone before the
        // next click.
        Assert.True(screen.IsOpen);
        Click(screen.AcceptButton!);

        Assert.Equal(["https://example.org/tos"], fixture.Device.Links.Opened);
        Assert.True(fixture.Logged(LogLevel.Warning, "refused to open 'javascript:alert(1)'"));
        Assert.Equal(1, receiver.Closed);
        // Once closed, the popup must have given the input source back, or the game would stay cut
        // off from the pointer and keys.
        Assert.False(fixture.Engine.Input.Source is ModalInputSource);
    }

    [Fact]
    public void Back_ShowsTheCancelMessage_AndKeepsThePopup()
    {
        var (fixture, screen, _) = Show(PopupPolicy.Wait, pause: false);
        fixture.Input.Enqueue(i => i.SetKey(Platform.Input.WindowKeys.Back, true));
        fixture.Engine.RunFrames(3);

        Assert.True(screen.IsCancelMessageShown && screen.IsOpen);
        Assert.Equal(1f, fixture.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheWindowsQuitKey_ReachesTheGameThroughThePopup_ButNoOtherKeyDoes(bool pause)
    {
        var (fixture, screen, _) = Show(PopupPolicy.Wait, pause);
        var input = fixture.Engine.Input;
        // Both keys are down on the raw input, so a false `GetKey` means that the popup held them
        // back, whether or not it pauses the game.
        fixture.Input.SetKey(Platform.Input.Key.F1, true);
        fixture.Input.SetKey(Platform.Input.Key.P, true);
        fixture.Engine.RunFrames(2);
        Assert.False(input.GetKey(Platform.Input.Key.F1) || input.GetKey(Platform.Input.Key.P));

        fixture.Input.SetKey(Platform.Input.WindowKeys.Quit, true);
        fixture.Engine.RunFrame(1 / 60.0);
        // `GetKeyDown` reports the press itself, so it is read right after the single frame that
        // follows the key change.
        Assert.True(input.GetKeyDown(Platform.Input.WindowKeys.Quit));
        Assert.True(screen.IsOpen);
        Assert.False(screen.IsCancelMessageShown);
    }

    /// <summary>
    /// At width 46 the first line stops after "Privacy" at 44 characters, because " Policy" would
    /// make it 51. At width 4 the ten-letter word is cut into 4, 4 and 2, and "klm" starts a new
    /// line because "ij klm" needs 6. A newline breaks the line even where there is room left.
    /// </summary>
    [Theory]
    [InlineData("I confirm I have read and accept the Privacy Policy and Terms of Service.", 46, new[] { "I confirm I have read and accept the Privacy", "Policy and Terms of Service." })]
    [InlineData("short", 46, new[] { "short" })]
    [InlineData("abcdefghij klm", 4, new[] { "abcd", "efgh", "ij", "klm" })]
    [InlineData("one\ntwo", 46, new[] { "one", "two" })]
    public void Wrap_BreaksAtSpaces_AndSplitsWordsLongerThanALine(string text, int width, string[] lines) =>
        Assert.Equal(lines, TextWrap.Lines(text, width));

    private sealed class ClosedReceiver : Component, INativeMessageReceiver
    {
        private static readonly NativeMessageTable Messages =
            NativeMessageTable.For<ClosedReceiver>((nameof(NativePopupClosed), (r, message) => r.NativePopupClosed(message)));

        public NativeMessageTable NativeMessages => Messages;

        /// <summary>
        /// A count rather than a flag, so a closing reported twice would fail the tests.
        /// </summary>
        public int Closed { get; private set; }

        public void NativePopupClosed(string message) => Closed++;
    }
}
