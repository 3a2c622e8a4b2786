using Fretwork.Desktop.Window;
using Xunit;

namespace Fretwork.EndToEnd.Tests;

public class SceneLoadStatsTests
{
    [Fact]
    public void A_load_counts_its_frames_from_the_request_to_the_new_scenes_first_frame_and_then_the_second_after()
    {
        var stats = new SceneLoadStats(null);
        stats.Requested("Old", "New", now: 1.00);
        stats.Frame(0.200, now: 1.05);        // asked for late in a long pass: only the 50 ms after the request count
        stats.Frame(0.016, now: 1.066);
        stats.FirstDrawn("Other", now: 1.07);  // another scene drawn first is not the one loaded
        stats.Frame(0.120, now: 1.186);
        stats.FirstDrawn("New", now: 1.19);
        stats.Frame(0.030, now: 1.216);       // the pass that drew the new scene still belongs to the load
        stats.Frame(0.080, now: 1.296);
        stats.Frame(0.016, now: 2.30);        // a second after the first frame: the load is closed
        stats.Frame(0.500, now: 2.80);

        var line = Assert.Single(stats.Report());
        Assert.Contains("Scene load Old -> New: first drawn 0.190 s after the request", line);
        Assert.Contains("longest frame during the load 120 ms, 80 ms in the second after", line);
    }
}
