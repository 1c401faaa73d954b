using System.Numerics;
using Ragfall.Engine;

namespace Ragfall.Game.Tests.Body;

[Collection(UIRootCollection.Name)]
public class AimAndPushTests
{
    /// <summary>
    /// Compares by distance, as positions and directions that come out of rotations are rarely
    /// exact.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Touching_a_limb_aims_the_arrow_into_it_hides_the_home_buttons_and_chooses_the_target_after_a_short_while()
    {
        using var s = new DollScene();
        s.PressAt(s.ScreenPointOf(limbType.body));

        var torso = s.Limb(limbType.body).SceneObject;
        Assert.Same(torso, s.Body.limbForce);
        AssertNear(s.Body.hitLimbForce, s.Arrow.Transform.Position);
        // The torso's front faces the camera: the arrow's -Z lies along the outward normal, its tail out in front.
        AssertNear(Vector3.UnitZ, Vector3.Transform(-Vector3.UnitZ, s.Arrow.Transform.Rotation), 0.05f);
        Assert.True(s.Arrow.Transform.GetChild(0).Position.Z > s.Body.hitLimbForce.Z + 0.5f);
        Assert.False(s.OutfitButton.ActiveSelf);

        Assert.False(BodyControl.isChoseTarget);
        // Not chosen at 0.25 s but chosen at 0.35 s: the two checks bracket the delay.
        s.Host.RunSeconds(0.25);
        Assert.False(BodyControl.isChoseTarget);
        s.Host.RunSeconds(0.1);
        Assert.True(BodyControl.isChoseTarget);
    }

    [Fact]
    public void The_choice_waits_on_real_time_even_when_the_game_is_slowed()
    {
        using var s = new DollScene();
        s.Runtime.Time.TimeScale = 0.1f;
        s.PressAt(s.ScreenPointOf(limbType.head));
        // At a scale of 0.1 this is only 0.035 s of game time, far too little if the delay ran on
        // the game clock.
        s.Host.RunSeconds(0.35);
        Assert.True(BodyControl.isChoseTarget);
    }

    [Fact]
    public void Touching_empty_space_clears_the_choice_but_keeps_the_aim_and_a_held_slide_re_aims_only_onto_limbs()
    {
        using var s = new DollScene();
        s.PressAt(s.ScreenPointOf(limbType.body));
        var firstAim = s.Body.hitLimbForce;
        s.Host.RunSeconds(0.4);
        Assert.True(BodyControl.isChoseTarget);

        // Sliding onto the head while held re-aims there.
        s.Host.Input.MoveTo(s.ScreenPointOf(limbType.head));
        s.Host.RunFrame();
        Assert.Same(s.Limb(limbType.head).SceneObject, s.Body.limbForce);
        var headAim = s.Body.hitLimbForce;
        // Sliding off the body keeps it.
        s.Host.Input.MoveTo(new Vector2(20, 20));
        s.Host.RunFrame();
        Assert.Equal(headAim, s.Body.hitLimbForce);
        Assert.NotEqual(firstAim, headAim);

        // The release makes the next touch a new press and not a slide; a new press on empty space
        // clears the choice, while a slide there does not touch the aim.
        s.Release();
        s.PressAt(new Vector2(20, 20));
        Assert.False(BodyControl.isChoseTarget);
        Assert.Same(s.Limb(limbType.head).SceneObject, s.Body.limbForce);
        Assert.Equal(headAim, s.Body.hitLimbForce);
    }

    /// <summary>
    /// The struck limb's fastest speed over the push, read in each fixed step before the physics
    /// takes it: the strike sets it there, the joints then share it out.
    /// </summary>
    private static float StrikeSpeed(DollScene s, limbType limb, float gauge)
    {
        s.Gauge.FillAmount = gauge;
        s.PressAt(s.ScreenPointOf(limb));
        s.Release();
        var probe = new SceneObject(s.Host.Runtime, "probe").AddComponent<SpeedProbe>();
        probe.rig = s.Limb(limb).rig!;
        s.Body.Push();
        for (int i = 0; i < 20; i++) s.Host.RunFrame();
        return probe.top;
    }

    /// <summary>Made after the doll, so its fixed update runs after the body's in each step.</summary>
    private sealed class SpeedProbe : Behaviour
    {
        public Rigidbody? rig;
        public float top;

        protected override void FixedUpdate() => top = MathF.Max(top, rig?.Velocity.Length() ?? 0f);
    }

    /// <summary>
    /// Speed is gauge x push_factor x bonus. An empty gauge counts as 0.1, so 0 with factor 40
    /// gives 4. That is a floor and not an addition, as 0.5 x 10 gives exactly 5. The rows show no
    /// bonus at level 29, then 1.5 at 45, 2 at 60 and 2.5 at 100.
    /// </summary>
    [Theory]
    [InlineData(1f, 40, 0, 40f)]
    // An empty gauge still pushes a little.
    [InlineData(0f, 40, 0, 4f)]
    [InlineData(0.5f, 10, 29, 5f)]
    [InlineData(1f, 10, 45, 15f)]
    [InlineData(1f, 10, 60, 20f)]
    [InlineData(1f, 10, 100, 25f)]
    public void The_strike_speed_is_the_gauge_times_the_push_factor_times_the_level_bonus(float gauge, int pushFactor, int level, float speed)
    {
        using var s = new DollScene();
        UIController.level_select = level;
        s.Body.push_factor = pushFactor;
        Assert.Equal(speed, StrikeSpeed(s, limbType.body, gauge), 2);
    }

    [Fact]
    public void A_push_frees_every_limb_swings_the_hammer_strikes_after_a_fifth_of_a_second_and_puts_the_arrow_away()
    {
        using var s = new DollScene();
        s.Gauge.FillAmount = 1f;
        s.PressAt(s.ScreenPointOf(limbType.body));
        s.Release();
        var torso = s.Limb(limbType.body).rig!;

        s.Body.Push();
        Assert.True(BodyControl.pushed);
        Assert.Null(s.Body.limbForce);
        // Limbs are kinematic until a push, which keeps the doll in its pose; from here on physics
        // moves them.
        Assert.All(s.Body.limbs, l => Assert.False(l.rig!.IsKinematic));
        Assert.False(s.GaugeAnimator.Enabled);
        Assert.False(s.Arrow.Transform.GetChild(0).SceneObject.ActiveSelf);
        Assert.Equal(ArrowBuilder.HammerState, s.Arrow.Transform.GetChild(1).SceneObject.GetComponent<Animator>()!.CurrentState);

        s.Host.RunSeconds(0.15);
        // Still before the strike. The limit is 3 and not 0 because the freed limbs may already be
        // moving.
        Assert.True(torso.Velocity.Length() < 3f);
        s.Host.RunSeconds(0.1);
        // Struck toward the arrow's head: into the doll, away from the camera.
        Assert.True(torso.Velocity.Z < -5f, $"torso velocity {torso.Velocity}");

        Assert.True(s.Arrow.Transform.Position.Y > -100);
        s.Host.RunSeconds(1.0);
        // The arrow is put away by moving it far outside the view, not by destroying it.
        Assert.Equal(new Vector3(-1000, -1000, 0), s.Arrow.Transform.Position);

        // Aiming is over for this level, and a second push has nothing to strike.
        s.Body.Push();
        s.PressAt(s.ScreenPointOf(limbType.head));
        Assert.Null(s.Body.limbForce);
    }

    [Fact]
    public void Pushing_without_an_aim_does_nothing_so_the_player_can_still_aim()
    {
        using var s = new DollScene();
        // With no limb aimed at, Push must leave pushed false and the gauge running; a later push
        // needs both the aim and the flag untouched.
        s.Body.Push();
        Assert.False(BodyControl.pushed);
        Assert.All(s.Body.limbs, l => Assert.True(l.rig!.IsKinematic));
        Assert.True(s.GaugeAnimator.Enabled);
    }

    [Fact]
    public void A_touch_just_before_the_doll_goes_does_not_choose_a_target_for_the_next_one()
    {
        using var s = new DollScene();
        s.PressAt(s.ScreenPointOf(limbType.body));
        // The doll goes while the choice is still pending. The 0.5 s below outlast the delay, so a
        // choice that survived the doll would turn the static flag on for the next one.
        s.Runtime.Destroy(s.Doll);
        s.Host.RunFrame();
        var next = CharacterTemplates.All[0].Instantiate(s.Runtime, new SceneObject(s.Runtime, "spawn").Transform);
        s.Host.RunSeconds(0.5);
        Assert.False(BodyControl.isChoseTarget);
        _ = next;
    }

    [Fact]
    public void The_debug_mover_drives_its_body_flat_from_the_keys()
    {
        using var s = new DollScene(withDoll: false);
        var obj = new SceneObject(s.Runtime, "tester");
        obj.Transform.Position = new Vector3(0, 3, 0);
        var rb = obj.AddComponent<Rigidbody>();
        obj.AddComponent<SphereCollider>();
        var mover = obj.AddComponent<playertest>();
        Assert.Equal(2f, mover.speed);
        s.Host.Input.HoldKey(Key.Right);
        s.Host.Input.HoldKey(Key.W);
        s.Host.RunFrames(2);
        // Right gives +X and W gives +Z, each at the full speed of 2, so the diagonal is not
        // scaled down (its length is about 2.83). The vertical part is 0 even though the body
        // starts at height 3.
        Assert.Equal(new Vector3(2, 0, 2), rb.Velocity);
    }
}

