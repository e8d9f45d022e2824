using Stage.Audio;

namespace Stage.Tests.Audio;

public class PullTimelineTests
{
    private const double Fast = AudioMixer.SampleRate * (1 + 105e-6);

    public static TheoryData<string, Func<ServerCard>, double, double> Servers => new()
    {
        // A run of asks made 3 ms early, then half a second of wake-ups 6 ms late: neither may move the line.
        { "steady, early and late runs", () => new ServerCard(Fast, 1) { AsksEarly = t => t is > 20 and < 20.1 ? 0.003 : 0, WakesLate = t => t is > 40 and < 40.5 ? 0.006 : 0 }, 3, 60 },
        // Two seconds without a pull: the card plays out what it holds and starts again where it stopped.
        { "restart after a stall", () => new ServerCard(Fast, 2) { Stalled = t => t is > 10 and < 12 }, 15, 40 },
        // A thread woken 40 ms late once: the card runs dry for a few ms and plays on that much later.
        { "a late pull runs the card dry", () => new ServerCard(Fast, 4) { Stalled = t => t is > 20 and < 20.04 }, 23, 40 },
        // The server loses 5 ms while the client is on time: followed once the older asks leave the window.
        { "the server falls behind", () => new ServerCard(Fast, 5) { Slips = (40, 0.005) }, 40 + PullTimeline.Window + 1, 70 },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public void The_played_position_stays_on_the_card_through_the_servers_wake_up_pattern(string name, Func<ServerCard> make, double from, double to)
    {
        var card = make();
        var worst = 0.0;
        card.RunTo(to, (at, stamp) =>
        {
            if (at >= from) worst = Math.Max(worst, Math.Abs(card.Timeline.PlayedAt(stamp) - card.Truth));
        });
        Assert.True(worst < 0.0005 * AudioMixer.SampleRate, $"{name}: worst {worst / AudioMixer.SampleRate * 1000:0.000} ms");
    }

    [Fact]
    public void A_card_whose_clock_changes_rate_is_followed_within_the_rate_window()
    {
        var card = new ServerCard(AudioMixer.SampleRate, 3);
        card.RunTo(20, (_, _) => { });
        card.Rate = AudioMixer.SampleRate * (1 + 400e-6);
        var worst = 0.0;
        card.RunTo(20 + PullTimeline.RateWindow + 20, (at, stamp) =>
        {
            if (at >= 20 + PullTimeline.RateWindow) worst = Math.Max(worst, Math.Abs(card.Timeline.PlayedAt(stamp) - card.Truth));
        });
        Assert.True(worst < 0.0005 * AudioMixer.SampleRate, $"worst {worst / AudioMixer.SampleRate * 1000:0.000} ms");
    }

    [Fact]
    public void Before_a_card_asks_again_its_first_burst_is_the_level_it_asks_at()
    {
        // The first click is judged while only one burst is in: a latency of nothing would put it a burst early.
        var timeline = new PullTimeline(firstFrame: 0);
        Assert.Equal(0, timeline.TypicalBurst);
        timeline.Pulled(512, 0, 10);
        timeline.Pulled(388, 20, 30);
        Assert.Equal(900, timeline.TypicalBurst);
    }
}
