using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests;

[Collection(UIRootCollection.Name)]
public class PanelMoneyTests
{
    /// <summary>
    /// Equals the interval between count steps, so one frame shows one step.
    /// </summary>
    private const double Step = 0.01;

    [Fact]
    public void Counters_show_the_stored_balances_on_their_first_frame_grouped_as_scores_are()
    {
        using var game = TestGame.Start(prepare: s => { s.SetInt("coin", 4350); s.SetInt("star", 17); });
        game.RunFrames(1);
        var root = UIController.instace!;
        Assert.Equal("4,350", root.PanelMoney!.txtCoin!.Text);
        Assert.Equal("17", root.PanelStar!.txtCoin!.Text);
    }

    /// <summary>
    /// Coins move by 50 and stars by 1, up or down. From 1220 to 1500 five full steps reach 1470,
    /// and the last is cut to 30.
    /// </summary>
    public static TheoryData<currency, int, int, int[]> Counts => new()
    {
        { currency.coin, 1200, 1500, [1250, 1300, 1350, 1400, 1450, 1500] },
        { currency.coin, 3500, 1000, Enumerable.Range(1, 50).Select(i => 3500 - 50 * i).ToArray() },
        { currency.star, 16, 1, Enumerable.Range(1, 15).Select(i => 16 - i).ToArray() },
        // A balance off the coin step still ends on the balance, not past it.
        { currency.coin, 1220, 1500, [1270, 1320, 1370, 1420, 1470, 1500] },
        { currency.coin, 800, 800, [] },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_count_shows_one_step_per_hundredth_of_a_second_and_stops_on_the_balance(currency kind, int shown, int total, int[] expected)
    {
        using var game = TestGame.Start(prepare: s => s.SetInt(kind == currency.coin ? "coin" : "star", shown));
        game.RunFrames(1);
        var counter = Counter(kind);
        Assert.Equal(Numbers.Shown(shown), counter.txtCoin!.Text);

        var seen = new List<int>();
        counter.CountCoin(total);
        for (int frame = 0; frame <= expected.Length + 5; frame++)
        {
            Assert.True(Numbers.TryRead(counter.txtCoin.Text, out int v), counter.txtCoin.Text);
            if (seen.Count == 0 ? v != shown : v != seen[^1]) seen.Add(v);
            Assert.Equal(Math.Min(frame + 1, expected.Length), seen.Count);
            game.Host.RunFrame(Step);
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void A_new_count_does_not_stop_one_still_running()
    {
        using var game = TestGame.Start(prepare: s => s.SetInt("coin", 1000));
        game.RunFrames(1);
        var counter = Counter(currency.coin);

        counter.CountCoin(2000);
        game.Host.RunFrame(Step);
        Assert.Equal("1,100", counter.txtCoin!.Text);
        counter.CountCoin(1200);
        Assert.Equal("1,150", counter.txtCoin.Text);

        game.Host.RunFrames(40, Step);
        Assert.Equal("2,000", counter.txtCoin.Text);
    }

    [Theory]
    [InlineData(1f, 1f)]
    // Flights run on real time; only the growth follows the game's clock.
    [InlineData(0f, 0.5f)]
    public void A_burst_scatters_its_icons_a_twentieth_apart_then_lands_them_on_the_counter(float timeScale, float endScale)
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var counter = Counter(currency.coin);
        counter.maxClone = 10;
        game.Runtime.Time.TimeScale = timeScale;
        var start = new Vector3(540, 900, 0);

        counter.Effect(start);
        // The array keeps hold of the same ten icons for the checks below, whatever later happens
        // to the queue.
        var icons = counter.effectQueueCoin.ToArray();
        Assert.Equal(10, icons.Length);
        Assert.All(icons, i =>
        {
            Assert.False(i.ActiveSelf);
            Assert.Same(counter.Transform, i.Transform.Parent);
            AssertNear(start, i.Transform.Position);
            Assert.Equal(new Vector3(0.5f), i.Transform.LocalScale);
        });

        // Icons stay hidden through 0.19 s and all appear together on the frame that reaches 0.2
        // s.
        game.Host.RunFrames(19, Step);
        Assert.All(icons, i => Assert.False(i.ActiveSelf));
        game.Host.RunFrames(1, Step);
        Assert.All(icons, i => Assert.True(i.ActiveSelf));

        // Icon k leaves at 0.2 + 0.05 k s: two frames past that, exactly k + 1 have moved.
        for (int k = 0; k < 10; k++)
        {
            // Two frames reach 0.22 s, just after icon 0 leaves; five more each time cover the
            // 0.05 s to the next departure.
            game.Host.RunFrames(k == 0 ? 2 : 5, Step);
            Assert.Equal(k + 1, icons.Count(i => Vector3.Distance(i.Transform.Position, start) > 0.01f));
        }

        // The last icon leaves at 0.65 s, and its landing allows 0.2 s more plus the longest
        // flight. The loop has already used 67 frames, hence the 0.67 taken off below, and 0.1 s
        // is margin.
        double lastLanding = 0.2 + 9 * 0.05 + 0.2 + counter.maxDuration;
        game.Host.RunSeconds(lastLanding - 0.67 + 0.1, Step);
        var target = counter.Coin!.Transform.Position;
        Assert.All(icons, i =>
        {
            Assert.False(i.ActiveSelf);
            AssertNear(target, i.Transform.Position);
            AssertNear(new Vector3(endScale), i.Transform.LocalScale);
        });
    }

    /// <summary>
    /// Needs a started game, since it reads the static UI root; a currency other than coin gives
    /// the star counter.
    /// </summary>
    private static PanelMoney Counter(currency kind)
    {
        var root = UIController.instace!;
        return kind == currency.coin ? root.PanelMoney! : root.PanelStar!;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");
}
