using Ragfall.Engine;

namespace Ragfall.Game.Tests.Screens;

public class ParticleLookTests
{
    [Fact]
    public void A_look_that_says_only_its_count_leaves_every_other_setting_as_the_engine_makes_it()
    {
        // Looks leave unsaid what the engine's emitter already does; if the two drifted apart,
        // every effect relying on a default would quietly stop looking as it was made to.
        using var host = new HeadlessHost();
        var plain = new SceneObject(host.Runtime, "plain").AddComponent<ParticleEmitter>();
        var looked = new ParticleLook(plain.Count).Create(host.Runtime, "looked");

        Assert.Equal(Settings(plain), Settings(looked));
    }

    private static object Settings(ParticleEmitter e) =>
        (e.MaxParticles, e.MinSpeed, e.MaxSpeed, e.MinLifetime, e.MaxLifetime, e.StartSize, e.EndSize,
            (e.StartColor, e.EndColor, e.Gravity, e.PlayOnAwake));
}
