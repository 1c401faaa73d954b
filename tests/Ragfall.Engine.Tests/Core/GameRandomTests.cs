/*
 * Checks that particle effects and gameplay draw from separate random streams, so visual effects
 * cannot change gameplay results. One test compares two hosts with the same seed, only one of
 * which plays bursts; the other compares the raw streams draw by draw.
 */
namespace Ragfall.Engine.Tests.Core;

public class GameRandomTests
{
    [Fact]
    public void Effects_leave_the_gameplay_stream_where_it_was()
    {
        using var quiet = new HeadlessHost(seed: 7);
        using var busy = new HeadlessHost(seed: 7);
        var sparks = new SceneObject(busy.Runtime, "sparks").AddComponent<ParticleEmitter>();
        sparks.Count = 40;
        // Both hosts run the same frame first, so the bursts are the only difference between them
        // when the values are compared.
        busy.RunFrame();
        quiet.RunFrame();

        sparks.Play();
        sparks.Play();

        for (int i = 0; i < 8; i++) Assert.Equal(quiet.Runtime.Random.Value, busy.Runtime.Random.Value);
        // The burst did draw from somewhere: the effects stream moved on.
        Assert.NotEqual(quiet.Runtime.EffectsRandom.Value, busy.Runtime.EffectsRandom.Value);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(0)]
    [InlineData(-3)]
    public void The_effects_stream_repeats_per_seed_and_shares_no_run_with_the_gameplay_stream(int seed)
    {
        var game = new GameRandom(seed);
        var looks = GameRandom.EffectsStream(seed);
        var again = GameRandom.EffectsStream(seed);
        var gameValues = new HashSet<float>();
        var lookValues = new List<float>();
        // Draws both streams in step and keeps the gameplay values in a set, so an overlap is
        // found at any offset within the 256 draws, not only at equal positions.
        for (int i = 0; i < 256; i++)
        {
            gameValues.Add(game.Value);
            float v = looks.Value;
            Assert.Equal(v, again.Value);
            lookValues.Add(v);
        }
        // Two streams offset along one sequence would share most values; independent ones share a handful at most.
        Assert.True(lookValues.Count(gameValues.Contains) < 8, "the effects stream walks the gameplay stream's sequence");
        // Neighbouring seeds must also give different effects sequences.
        Assert.NotEqual(lookValues, new List<float>(GameRandomValues(GameRandom.EffectsStream(seed + 1), 256)));
    }

    private static IEnumerable<float> GameRandomValues(GameRandom random, int count)
    {
        for (int i = 0; i < count; i++) yield return random.Value;
    }
}
