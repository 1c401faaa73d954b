/*
 * Pins how UIController stores progress and settings, reports to analytics and behaves as the one
 * live root of a scene. Tests build roots on headless hosts that share one in-memory store and one
 * recording analytics service, so a value written through one root can be read through another or
 * checked in the store directly. The live root and the level choice are statics, which outlast a
 * test and therefore have to be reset around each one. Table-driven tests cover the properties key
 * by key, and the later ones cover duplicates, scene reloads and canvas fitting.
 */
using Ragfall.Engine;
using Ragfall.Services;

namespace Ragfall.Game.Tests.Progress;

/// <summary>
/// The collection keeps these tests from running beside others, because they change the static root
/// and level choice.
/// </summary>
[Collection(UIRootCollection.Name)]
public sealed class UIControllerTests : IDisposable
{
    /// <summary>
    /// Every host gets this same store, so it plays the part of the save data that survives a
    /// restart.
    /// </summary>
    private readonly MemoryStore _store = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly List<HeadlessHost> _hosts = new();

    /// <summary>
    /// xUnit makes a new instance for each test case, so this clears whatever root an earlier class
    /// left in the statics.
    /// </summary>
    public UIControllerTests() => UIController.ResetStatics();

    public void Dispose()
    {
        // Hosts go first, so the statics are cleared after the last root has been torn down and
        // nothing can set them again.
        foreach (var h in _hosts) h.Dispose();
        UIController.ResetStatics();
    }

    /// <summary>
    /// Remembers the host for Dispose. The default size is 540 by 960, a ratio of about 1.78.
    /// </summary>
    private HeadlessHost Host(int width = 540, int height = 960)
    {
        var host = new HeadlessHost(store: _store, width: width, height: height);
        _hosts.Add(host);
        return host;
    }

    /// <summary>
    /// Without an argument each call makes a fresh host, which stands for a new start of the game.
    /// Pass the same host twice to get two roots in one scene, where the second is a duplicate.
    /// </summary>
    private UIController Root(HeadlessHost? host = null) =>
        new SceneObject((host ?? Host()).Runtime, "UIController").AddComponent(new UIController(_analytics));

    /// <summary>
    /// Each row holds the store key, a way to read the property and the default expected while that
    /// key is absent.
    /// </summary>
    public static TheoryData<string, Func<UIController, object>, object> FreshInstall => new()
    {
        { "level_unlock", u => u.level_unlock, 0 },
        { "level_star_0", u => u.level_star(0), 0 },
        { "coin", u => u.coin, 0 },
        { "star", u => u.star, 0 },
        { "sound", u => u.sound, true },
        { "music", u => u.music, true },
        { "vibrate", u => u.vibrate, true },
        { "outfit_using", u => u.outfit_using, (int)outfit.stickman },
        { "outfit_try", u => u.outfit_try, -1 },
        { "rate_use", u => u.rate_use, false },
        { "Keyon_off_CMP", _ => UIController.on_off_CMP, true },
        { "stickman_owned", u => u.stickman_owned, true },
        { "freddy_owned", u => u.freddy_owned, false },
        { "sea_fish_owned", u => u.sea_fish_owned, false },
        { "guy_box3_owned", u => u.guy_box3_owned, false },
        { "freddy_video", u => u.freddy_video, 0 },
        { "fizzo_video", u => u.fizzo_video, 0 },
    };

    [Theory]
    [MemberData(nameof(FreshInstall))]
    public void A_fresh_install_reads_every_default_and_writes_nothing(string key, Func<UIController, object> read, object expected)
    {
        // Reading must not save the default. If it did, HasKey would be true after the read and a
        // later change of default would not reach that player.
        var root = Root();
        Assert.Equal(expected, read(root));
        Assert.False(_store.HasKey(key));
    }

    [Fact]
    public void A_fresh_install_owns_only_the_stickman_and_selects_level_0()
    {
        var root = Root();
        // Goes through the whole enum, so a newly added outfit that starts out owned fails here.
        foreach (var o in Enum.GetValues<outfit>()) Assert.Equal(o == outfit.stickman, root.IsOwned(o));
        Assert.Equal(0, UIController.level_select);
    }

    /// <summary>
    /// Only 1 counts as true; 2, 7, -1 and int.MaxValue all read as false. The stickman_owned rows
    /// also show that a stored value overrides its default of true.
    /// </summary>
    [Theory]
    [InlineData("sound", 1, true)]
    [InlineData("sound", 0, false)]
    [InlineData("sound", 2, false)]
    [InlineData("music", -1, false)]
    [InlineData("vibrate", 1, true)]
    [InlineData("rate_use", 1, true)]
    [InlineData("rate_use", 7, false)]
    [InlineData("Keyon_off_CMP", 0, false)]
    [InlineData("Keyon_off_CMP", 2, false)]
    [InlineData("stickman_owned", 0, false)]
    [InlineData("stickman_owned", 3, false)]
    [InlineData("fizzo_owned", 1, true)]
    [InlineData("fizzo_owned", int.MaxValue, false)]
    public void A_stored_boolean_is_true_only_when_exactly_1_and_is_read_on_every_access(string key, int stored, bool expected)
    {
        var root = Root();
        _ = ReadBool(root, key); // a first read must not pin the value
        _store.SetInt(key, stored);
        Assert.Equal(expected, ReadBool(root, key));
    }

    /// <summary>
    /// The consent switch is static and ignores the root passed in. An unknown key throws, so a
    /// mistyped row fails instead of testing the wrong property.
    /// </summary>
    private static bool ReadBool(UIController u, string key) => key switch
    {
        "sound" => u.sound,
        "music" => u.music,
        "vibrate" => u.vibrate,
        "rate_use" => u.rate_use,
        "Keyon_off_CMP" => UIController.on_off_CMP,
        "stickman_owned" => u.stickman_owned,
        "fizzo_owned" => u.fizzo_owned,
        _ => throw new ArgumentException(key),
    };

    /// <summary>
    /// Each row holds the key, a write, a read, the value expected back and the raw integer
    /// expected in the store. The two differ for booleans, which are stored as 1 or 0, and outfits
    /// are stored by their enum number, such as 13 for box_guy3.
    /// </summary>
    public static TheoryData<string, Action<UIController>, Func<UIController, object>, object, int> RoundTrips => new()
    {
        { "level_unlock", u => u.level_unlock = 7, u => u.level_unlock, 7, 7 },
        { "level_star_4", u => u.level_star(4, 2), u => u.level_star(4), 2, 2 },
        { "coin", u => u.coin = 2500, u => u.coin, 2500, 2500 },
        { "star", u => u.star = 17, u => u.star, 17, 17 },
        { "sound", u => u.sound = false, u => u.sound, false, 0 },
        { "music", u => u.music = false, u => u.music, false, 0 },
        { "vibrate", u => u.vibrate = false, u => u.vibrate, false, 0 },
        { "outfit_using", u => u.outfit_using = (int)outfit.box_guy3, u => u.outfit_using, 13, 13 },
        { "outfit_try", u => u.outfit_try = (int)outfit.car, u => u.outfit_try, 7, 7 },
        { "rate_use", u => u.rate_use = true, u => u.rate_use, true, 1 },
        { "Keyon_off_CMP", _ => UIController.on_off_CMP = false, _ => UIController.on_off_CMP, false, 0 },
        { "stickman_owned", u => u.stickman_owned = false, u => u.stickman_owned, false, 0 },
        { "freddy_owned", u => u.freddy_owned = true, u => u.freddy_owned, true, 1 },
        { "duck_owned", u => u.duck_owned = true, u => u.duck_owned, true, 1 },
        { "dove_owned", u => u.dove_owned = true, u => u.dove_owned, true, 1 },
        { "llama_owned", u => u.llama_owned = true, u => u.llama_owned, true, 1 },
        { "woman_owned", u => u.woman_owned = true, u => u.woman_owned, true, 1 },
        { "robot_owned", u => u.robot_owned = true, u => u.robot_owned, true, 1 },
        { "car_owned", u => u.car_owned = true, u => u.car_owned, true, 1 },
        { "sea_fish_owned", u => u.sea_fish_owned = true, u => u.sea_fish_owned, true, 1 },
        { "rubber_duck_owned", u => u.rubber_duck_owned = true, u => u.rubber_duck_owned, true, 1 },
        { "fizzo_owned", u => u.fizzo_owned = true, u => u.fizzo_owned, true, 1 },
        { "guy_box1_owned", u => u.guy_box1_owned = true, u => u.guy_box1_owned, true, 1 },
        { "guy_box2_owned", u => u.guy_box2_owned = true, u => u.guy_box2_owned, true, 1 },
        { "guy_box3_owned", u => u.guy_box3_owned = true, u => u.guy_box3_owned, true, 1 },
        { "freddy_video", u => u.freddy_video = 1, u => u.freddy_video, 1, 1 },
        { "dove_video", u => u.dove_video = 2, u => u.dove_video, 2, 2 },
        { "llama_video", u => u.llama_video = 3, u => u.llama_video, 3, 3 },
        { "car_video", u => u.car_video = 4, u => u.car_video, 4, 4 },
        { "rubber_duck_video", u => u.rubber_duck_video = 5, u => u.rubber_duck_video, 5, 5 },
        { "fizzo_video", u => u.fizzo_video = 6, u => u.fizzo_video, 6, 6 },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Every_property_lands_under_its_key_and_reads_back_through_a_new_root(
        string key, Action<UIController> write, Func<UIController, object> read, object expected, int stored)
    {
        write(Root());
        // The int.MinValue fallback tells a missing key from a stored 0, which matters for the
        // rows that write false.
        Assert.Equal(stored, _store.GetInt(key, int.MinValue));

        // Forgets the first root so that the next one becomes the live root and not a duplicate.
        // The value can then come only from the store.
        UIController.ResetStatics();
        Assert.Equal(expected, read(Root()));
    }

    /// <summary>
    /// Ownership events carry the outfit in the parameter's name with the value 1, while
    /// using_character carries it in the parameter's value. SetOwned has to report just as the
    /// named properties do.
    /// </summary>
    public static TheoryData<Action<UIController>, string, AnalyticsParameter> Unlocks => new()
    {
        { u => u.level_unlock = 4, "unlock_level", AnalyticsParameter.Int("unlock", 4) },
        { u => u.outfit_using = (int)outfit.rubber_sea, "using_character", AnalyticsParameter.String("name", "rubber_sea") },
        { u => u.outfit_using = (int)outfit.fizzo, "using_character", AnalyticsParameter.String("name", "fizzo") },
        { u => u.fizzo_owned = true, "unlock_character", AnalyticsParameter.Int("fizzo", 1) },
        { u => u.stickman_owned = true, "unlock_character", AnalyticsParameter.Int("stickan", 1) },
        { u => u.sea_fish_owned = true, "unlock_character", AnalyticsParameter.Int("sea_fish", 1) },
        { u => u.guy_box2_owned = true, "unlock_character", AnalyticsParameter.Int("guy_box2", 1) },
        { u => u.SetOwned(outfit.rubber_duck, true), "unlock_character", AnalyticsParameter.Int("rubber_duck", 1) },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void Writes_that_report_send_one_event_with_one_parameter(Action<UIController> write, string name, AnalyticsParameter parameter)
    {
        var root = Root();
        write(root);
        // Assert.Single fails on none as well as on two, so a setter that reports twice is caught,
        // and so is an event with an extra parameter.
        var e = Assert.Single(_analytics.Events);
        Assert.Equal(name, e.Name);
        Assert.Equal(parameter, Assert.Single(e.Parameters));
    }

    [Fact]
    public void Other_writes_and_ownership_taken_away_send_nothing()
    {
        // The writes cover both directions where it matters: music and rate_use are set to true
        // without a report, and taking ownership away is silent although granting it is not.
        var root = Root();
        root.coin = 5; root.star = 5; root.sound = false; root.music = true; root.vibrate = false;
        root.outfit_try = 3; root.rate_use = true; root.level_star(0, 3); root.freddy_video = 2;
        root.fizzo_owned = false; root.stickman_owned = false;
        UIController.on_off_CMP = false;
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void Unlocking_the_same_level_twice_reports_twice()
    {
        var root = Root();
        root.level_unlock = 2;
        root.level_unlock = 2;
        // The setter does not compare with the stored value, so writing 2 over 2 still counts as
        // an unlock.
        Assert.Equal(2, _analytics.Events.Count(e => e.Name == "unlock_level"));
    }

    [Fact]
    public void The_event_goes_out_before_the_key_is_written_and_a_failing_service_does_not_stop_the_write()
    {
        var host = Host();
        var seen = new List<int>();
        // The callback reads the store from inside LogEvent. The key is not there yet, so it sees
        // the fallback -1; writing first would make it see 3.
        var root = new SceneObject(host.Runtime, "UI").AddComponent(new UIController(new Snooping(() => seen.Add(_store.GetInt("level_unlock", -1)))));

        root.level_unlock = 3;
        Assert.Equal([-1], seen);

        // LogEvent throws an IOException here. The setter has to swallow it and go on to the
        // store, or a player who is offline would lose the choice.
        var failing = new SceneObject(Host().Runtime, "UI").AddComponent(new UIController(new RecordingAnalytics { ThrowOnLog = new IOException("offline") }));
        failing.outfit_using = (int)outfit.duck;
        Assert.Equal((int)outfit.duck, _store.GetInt("outfit_using"));
    }

    /// <summary>
    /// Runs the callback synchronously inside LogEvent, which lets a test look at the store at that
    /// very moment. The other members only return idle answers to satisfy the interface.
    /// </summary>
    private sealed class Snooping(Action onLog) : IAnalytics
    {
        public RemoteFetchStatus LastFetchStatus => RemoteFetchStatus.Pending;
        public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters) => onLog();
        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);
        public Task FetchAsync(TimeSpan cacheExpiration) => Task.CompletedTask;
        public Task<bool> ActivateAsync() => Task.FromResult(false);
        public bool GetBoolean(string key) => false;
    }

    /// <summary>
    /// Outfit numbers run from 0 to 13, so 14 and -3 fall back to 0. For outfit_try the fallback is
    /// -1, its value for no outfit, and 0 stays valid. A negative level becomes 0, but coins are
    /// not clamped: -40 reads as -40.
    /// </summary>
    [Theory]
    [InlineData("outfit_using", 14, 0)]
    [InlineData("outfit_using", -3, 0)]
    [InlineData("outfit_using", 13, 13)]
    [InlineData("outfit_try", 14, -1)]
    [InlineData("outfit_try", -2, -1)]
    [InlineData("outfit_try", 0, 0)]
    [InlineData("level_unlock", -5, 0)]
    [InlineData("coin", -40, -40)]
    public void Stored_values_outside_what_the_game_can_index_fall_back_to_the_default(string key, int stored, int expected)
    {
        var root = Root();
        _store.SetInt(key, stored);
        // The last arm takes any other key as coin, so a row for a new key needs its own arm here.
        int read = key switch
        {
            "outfit_using" => root.outfit_using,
            "outfit_try" => root.outfit_try,
            "level_unlock" => root.level_unlock,
            _ => root.coin,
        };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Writing_an_outfit_that_does_not_exist_is_refused_without_an_event()
    {
        var root = Root();
        // Reads forgive a bad number, writes do not. The check has to come before both the event
        // and the store, which the last two asserts confirm.
        Assert.Throws<ArgumentOutOfRangeException>(() => root.outfit_using = 14);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.outfit_try = -2);
        Assert.Throws<ArgumentOutOfRangeException>(() => root.SetOwned((outfit)99, true));
        // The duck exists as an outfit but has no video count, hence an ArgumentException and not
        // a range error.
        Assert.Throws<ArgumentException>(() => root.SetVideoCount(outfit.duck, 1));
        Assert.Empty(_analytics.Events);
        Assert.False(_store.HasKey("outfit_using"));
    }

    [Fact]
    public void A_second_root_in_the_scene_leaves_the_first_and_removes_its_own_object_at_the_end_of_the_frame()
    {
        var host = Host();
        var first = Root(host);
        var second = Root(host);

        Assert.Same(first, UIController.instace);
        // The duplicate is only marked for removal when it is added; it stays usable until the
        // frame ends.
        Assert.False(second.SceneObject.IsDestroyed);
        host.RunFrame();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.False(first.SceneObject.IsDestroyed);
        Assert.Same(first, UIController.instace);
    }

    [Fact]
    public void A_duplicate_does_not_touch_the_level_choice()
    {
        var host = Host();
        Root(host);
        // The first root has already set the choice, so -1 is a marker. A duplicate that ran the
        // same start-up would replace it with the stored 5.
        UIController.level_select = -1;
        _store.SetInt("level_unlock", 5);
        Root(host);
        Assert.Equal(-1, UIController.level_select);
    }

    [Fact]
    public void The_level_choice_starts_from_the_unlocked_level_once_and_survives_reloads()
    {
        // Must be stored before the host starts, because the root takes its first level choice
        // from it.
        _store.SetInt("level_unlock", 4);
        var builder = new RootScene(_analytics);
        var host = new HeadlessHost(builder, _store);
        _hosts.Add(host);
        host.Start();
        var firstRoot = UIController.instace;
        Assert.Equal(4, UIController.level_select);

        UIController.level_select = 2;
        // Storing 6 makes the two outcomes differ: a root that read the unlocked level again on
        // reload would select 6 instead of keeping 2.
        _store.SetInt("level_unlock", 6);
        host.Runtime.Scenes.Load(0);
        host.RunFrame();

        Assert.Equal(2, UIController.level_select);
        // The reload builds a new root, which must take over as the live one. If the old root
        // still held the static, the new one would count as a duplicate and remove itself.
        Assert.NotSame(firstRoot, UIController.instace);
        Assert.False(UIController.instace!.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// Builds a root each time its only scene loads, so loading scene 0 again replaces the root as
    /// a real reload does.
    /// </summary>
    private sealed class RootScene(IAnalytics analytics) : ISceneBuilder
    {
        public int SceneCount => 1;

        public void Build(Runtime runtime, int buildIndex) =>
            new SceneObject(runtime, "UIController").AddComponent(new UIController(analytics));
    }

    /// <summary>
    /// The weight is 0 for width and 1 for height. The limit is a ratio of exactly 2: 2160 / 1080
    /// gives 0, while 1999 / 1000 is just short of it and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 2160, 0f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1000, 1999, 1f)]
    [InlineData(540, 1200, 0f)]
    [InlineData(1920, 1080, 1f)]
    public void The_canvas_matches_width_on_screens_at_least_twice_as_tall_as_wide(int width, int height, float expected)
    {
        Assert.Equal(expected, CanvasMatch.For(width, height));
        var host = Host(width, height);
        Root(host);
        Assert.Equal(expected, Root(host).CanvasMatchWeight); // a duplicate fits its canvas too
    }

    [Fact]
    public void SelectCharacter_hides_the_home_buttons()
    {
        var host = Host();
        var root = Root(host);
        root.btn_outfit = new SceneObject(host.Runtime, "btn_outfit");
        root.btn_level = new SceneObject(host.Runtime, "btn_level");
        // A control the method should leave alone, so hiding everything would fail too.
        var other = new SceneObject(host.Runtime, "btn_setting");

        root.SelectCharacter();

        Assert.False(root.btn_outfit.ActiveSelf);
        Assert.False(root.btn_level.ActiveSelf);
        Assert.True(other.ActiveSelf);
    }

    [Fact]
    public void Star_records_are_kept_per_level_under_decimal_keys()
    {
        var root = Root();
        root.level_star(0, 3);
        root.level_star(12, 1);
        // The second write for level 12 replaces the first, and the key has no padding:
        // level_star_12. Level 1 was never written and reads 0.
        root.level_star(12, 2);
        Assert.Equal(3, _store.GetInt("level_star_0"));
        Assert.Equal(2, _store.GetInt("level_star_12"));
        Assert.Equal(0, root.level_star(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => root.level_star(-1));
    }

    [Fact]
    public void The_consent_switch_needs_a_live_root()
    {
        // The property is static but reads through the live root, and the constructor's reset has
        // left none. Once a root exists the default of true comes back.
        Assert.Throws<InvalidOperationException>(() => UIController.on_off_CMP);
        Root();
        Assert.True(UIController.on_off_CMP);
    }
}
