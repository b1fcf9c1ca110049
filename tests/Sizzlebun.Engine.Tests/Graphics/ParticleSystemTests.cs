/*
 * Runs a particle effect in a small UI scene with frames of 0.125 s and checks how many particles
 * live, where they fly, whether a seed repeats them and how they are drawn. Effect puts the system
 * on a node with a named texture; a test then changes its settings, runs the host, and reads the
 * particles back or inspects the draw list. Time moves only when a test runs the host, so the
 * expected counts can be exact.
 */
using System.Numerics;
using Sizzlebun.Engine.Graphics;
using Sizzlebun.Engine.Tests.UI;
using Sizzlebun.Engine.UI;

namespace Sizzlebun.Engine.Tests.Graphics;

public class ParticleSystemTests
{
    private readonly UiScene _ui = new(timeStep: 0.125);

    private ParticleSystem Effect(string name = "smoke", int seed = 1)
    {
        var effect = _ui.Node(name).AddBehaviour(new ParticleSystem { EmissionRate = 10, Lifetime = 1.5f, Seed = seed });
        effect.Renderer.Material!.MainTexture = new Texture(1, 1, "puff");
        return effect;
    }

    [Fact]
    public void It_emits_at_its_rate_of_game_time_lets_particles_die_after_their_lifetime_and_freezes_with_game_time()
    {
        var effect = Effect();
        effect.Spread = 120; // every particle on its own path, so a frozen one is told from its successor
        _ui.Host.RunSeconds(1);
        Assert.Equal(10, effect.ParticleCount);
        _ui.Host.RunSeconds(1);
        Assert.Equal(15, effect.ParticleCount); // the first five are older than 1.5 s

        _ui.Scene.Clock.TimeScale = 0;
        // The count alone could not show the freeze: with time running, ten particles would be
        // born and ten would die, leaving 15 again.
        var before = effect.GetParticle(0);
        _ui.Host.RunSeconds(1);
        Assert.Equal((15, before), (effect.ParticleCount, effect.GetParticle(0)));

        _ui.Scene.Clock.TimeScale = 1;
        // Stop ends the emission but lets living particles age. After 1 s only those born in the
        // last half second are left, and after 1.5 s, a whole lifetime, none.
        effect.Stop();
        _ui.Host.RunSeconds(1);
        Assert.InRange(effect.ParticleCount, 1, 14);
        _ui.Host.RunSeconds(0.5);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Particles_fly_along_the_direction_fall_with_gravity_and_never_exceed_the_cap()
    {
        var effect = Effect();
        effect.EmissionRate = 0;
        effect.Speed = 2;
        effect.Direction = 0;
        effect.Gravity = new Vector2(0, -1);
        _ui.Host.RunFrame();
        effect.Emit(1);
        _ui.Host.RunSeconds(1);
        var p = effect.GetParticle(0);
        // Two units a second for 1 s give X = 2, as this gravity pulls on Y alone. Y depends on
        // how the steps are summed, so just its sign is checked.
        Assert.Equal(2f, p.Position.X, 4);
        Assert.True(p.Position.Y < 0 && p.Velocity.Y < 0);

        effect.MaxParticles = 5;
        // The particle emitted earlier is 1 s old and still alive, so the cap has to count it
        // along with the new ones.
        effect.Emit(100);
        Assert.Equal(5, effect.ParticleCount);
    }

    [Fact]
    public void A_seed_repeats_a_run_and_another_seed_gives_another()
    {
        // Each run gets a scene of its own, which leaves the seed as the one difference between
        // runs. Spread, jitter and box all bring chance into the positions compared.
        Vector2[] Run(int seed)
        {
            var ui = new UiScene(timeStep: 0.125);
            var e = ui.Node("e").AddBehaviour(new ParticleSystem { EmissionRate = 8, Spread = 90, SpeedJitter = 0.5f, EmitBox = new Vector2(50, 10), Seed = seed });
            ui.Host.RunSeconds(1);
            return [.. Enumerable.Range(0, e.ParticleCount).Select(i => e.GetParticle(i).Position)];
        }

        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Each_activation_starts_it_afresh_and_a_copy_has_its_own_particles_and_renderer()
    {
        var effect = Effect();
        _ui.Host.RunSeconds(1);
        effect.SceneObject.SetActive(false);
        effect.SceneObject.SetActive(true);
        Assert.Equal((0, true), (effect.ParticleCount, effect.IsPlaying));

        _ui.Host.RunSeconds(0.5);
        var oldest = effect.GetParticle(0);
        var copy = _ui.Scene.Copy(effect.SceneObject).GetBehaviour<ParticleSystem>()!;
        copy.Renderer.Depth = 9;
        copy.Emit(3);
        // Half a second at 10 a second makes the five; a copy that took them along would count 8
        // after its burst of 3.
        Assert.Equal((5, 3, 0), (effect.ParticleCount, copy.ParticleCount, effect.Renderer.Depth)); // the copy starts empty too
        Assert.Equal(oldest, effect.GetParticle(0));
        Assert.Same(effect.Renderer.Material, copy.Renderer.Material); // the material is shared, as a template's is
    }

    [Fact]
    public void Each_particle_draws_as_a_square_of_the_material_texture_that_grows_and_fades()
    {
        var effect = Effect();
        effect.EmissionRate = 0;
        effect.Speed = 0;
        effect.StartSize = 10;
        effect.EndSize = 30;
        effect.Lifetime = 1;
        effect.StartColor = new Color32(255, 255, 255, 255);
        effect.EndColor = new Color32(255, 0, 0, 0);
        _ui.Host.RunFrame();
        effect.Emit(1);
        // Half the lifetime lies halfway between start and end: the size is (10 + 30) / 2 = 20,
        // and green, blue and alpha are 127.5, rounded to 128. Red is 255 at both ends.
        _ui.Host.RunSeconds(0.5);
        var item = _ui.Draw()[0];

        Assert.Equal((1, "puff"), (_ui.Draw().Count, item.Texture!.Name));
        Assert.Equal(new Color32(255, 128, 128, 128), item.Tint);
        Assert.Equal(20 * 0.75f, item.BottomRight.X - item.BottomLeft.X, 3); // 20 virtual pixels at 0.75 screen pixels each

        effect.Renderer.Material!.MainTexture = null;
        Assert.Equal(0, _ui.Draw().Count);
    }
}
