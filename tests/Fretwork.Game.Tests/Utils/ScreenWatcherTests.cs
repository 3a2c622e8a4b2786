/*
 * Checks the components that watch the screen and the device and report changes through static
 * events. Each test builds a headless host, subscribes, adds the watcher, changes the simulated
 * screen or device and steps enough frames for a report to arrive. Because the events are static,
 * a subscription would outlive its host and receive reports from later tests, so it is removed in
 * a finally block or by disposing DeviceEvents.
 */
using System.Numerics;
using Fretwork.Engine;
using Utils;

namespace Fretwork.Game.Tests.Utils;

public class ScreenWatcherTests
{
    [Fact]
    public void OrientationListenerReportsFirstThenOnlyOnSizeChanges()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        var reports = new List<bool>();
        OrientationChangeAction listener = reports.Add;
        OrientationListener.OrientationChange += listener;
        try
        {
            new Node("Orientation").AddComponent<OrientationListener>();
            Assert.Equal(ScreenOrientation.AutoRotation, Screen.Orientation);
            host.Step();
            // The first frame reports the current orientation without any change; false stands for
            // landscape.
            Assert.Equal(new[] { false }, reports);

            host.Step(10);
            Assert.Single(reports);

            host.Runtime.Platform.Screen.SetSize(720, 1280);
            host.Step();
            host.Runtime.Platform.Screen.SetSize(800, 800); // square counts as portrait
            host.Step(5);
            // The second true shows that a new size triggers the report, even when the orientation
            // stays portrait.
            Assert.Equal(new[] { false, true, true }, reports);
        }
        finally
        {
            OrientationListener.OrientationChange -= listener;
        }
    }

    /// <summary>
    /// Collects the DeviceChange reports for the length of a using block; declared after the host,
    /// it unsubscribes before the host is disposed.
    /// </summary>
    private sealed class DeviceEvents : IDisposable
    {
        public readonly List<DeviceOrientation> Orientations = new();
        public readonly List<Vector2> Sizes = new();

        public DeviceEvents()
        {
            DeviceChange.OnOrientationChange += Orientations.Add;
            DeviceChange.OnResolutionChange += Sizes.Add;
        }

        public void Dispose()
        {
            // This creates a new delegate, but it equals the added one because list and method are
            // the same, so the lists must not be replaced in between.
            DeviceChange.OnOrientationChange -= Orientations.Add;
            DeviceChange.OnResolutionChange -= Sizes.Add;
        }
    }

    [Fact]
    public void DeviceChangeReportsLeftToRightWithinItsDelay()
    {
        using var host = new HeadlessHost();
        using var events = new DeviceEvents();
        var device = host.Runtime.Platform.Device;
        device.Orientation = DeviceOrientation.LandscapeLeft;
        new Node("Device").AddComponent<DeviceChange>();
        host.Step(40);
        // The orientation found at the start is the baseline and is not reported.
        Assert.Empty(events.Orientations);

        device.Orientation = DeviceOrientation.LandscapeRight;
        var frames = 0;
        // Counts the frames until the report comes, giving up after 120, which is two seconds at
        // 60 frames per second.
        while (events.Orientations.Count == 0 && frames < 120) { host.Step(); frames++; }

        Assert.Equal(new[] { DeviceOrientation.LandscapeRight }, events.Orientations);
        // The small margin absorbs rounding when frames are turned into seconds.
        Assert.InRange(frames / 60.0, 0, DeviceChange.CheckDelay + 1e-6);
        host.Step(120);
        Assert.Single(events.Orientations);
    }

    [Theory]
    [InlineData(DeviceOrientation.Portrait)]
    [InlineData(DeviceOrientation.PortraitUpsideDown)]
    [InlineData(DeviceOrientation.FaceUp)]
    [InlineData(DeviceOrientation.FaceDown)]
    [InlineData(DeviceOrientation.Unknown)]
    public void DeviceChangeIgnoresNonLandscapeReadings(DeviceOrientation reading)
    {
        using var host = new HeadlessHost();
        using var events = new DeviceEvents();
        var device = host.Runtime.Platform.Device;
        device.Orientation = DeviceOrientation.LandscapeLeft;
        new Node("Device").AddComponent<DeviceChange>();
        // Lets the watcher take LandscapeLeft as its starting value before the reading changes.
        host.Step();

        device.Orientation = reading;
        host.Step(90);
        Assert.Empty(events.Orientations);
        // The ignored reading must not replace the stored side either, or the return to
        // LandscapeLeft below would look like a change.
        Assert.Equal(DeviceOrientation.LandscapeLeft, DeviceChange.orientation);

        // Back on the same side as before: still nothing to report.
        device.Orientation = DeviceOrientation.LandscapeLeft;
        host.Step(40);
        Assert.Empty(events.Orientations);
    }

    [Fact]
    public void DeviceChangeReportsTheNewScreenSize()
    {
        using var host = new HeadlessHost(width: 1280, height: 720);
        using var events = new DeviceEvents();
        new Node("Device").AddComponent<DeviceChange>();
        host.Step();

        host.Runtime.Platform.Screen.SetSize(1024, 768);
        // The size is checked at intervals rather than each frame, so the test allows 40 frames
        // and still expects a single report.
        host.Step(40);

        Assert.Equal(new[] { new Vector2(1024, 768) }, events.Sizes);
    }

    [Fact]
    public void DestroyingTheDeviceWatcherEndsItsChecks()
    {
        using var host = new HeadlessHost();
        using var events = new DeviceEvents();
        var watcher = new Node("Device").AddComponent<DeviceChange>();
        host.Step();
        Node.Destroy(watcher.Node);
        // The flag is cleared by the destruction itself, with no further frame needed.
        Assert.False(DeviceChange.isAlive);

        host.Runtime.Platform.Device.Orientation = DeviceOrientation.LandscapeRight;
        // Long enough for a check that was still running to notice the new orientation.
        host.Step(60);
        Assert.Empty(events.Orientations);
    }
}
