/*
 * Checks how a particle system emits, ages, moves, copies, seeds and draws its particles, along
 * with the gradients and value ranges that feed it. Most tests build a system with Make, start it
 * with Play, Emit or Simulate, step the engine by a fixed frame time and compare counts or
 * particle values. Frame times such as 0.125 s are exact in binary, so rate times elapsed time
 * gives whole counts. GetParticles copies the live particles into a caller's array, and DrawnMesh
 * shows what the renderer built from them.
 */
using Fixtures;
using Xunit;

namespace Engine.Tests.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// The defaults make counts predictable: nothing is emitted unless a rate is given, the 100 s
    /// lifetime keeps particles from dying during a test, and speed 0 keeps them in place.
    /// </summary>
    static ParticleSystem Make(string name = "fx", float rate = 0f, float lifetime = 100f, float duration = 1f, bool loop = true, float speed = 0f)
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        // Writes through this variable land in the system itself; nothing has to be assigned back.
        var main = ps.main;
        main.duration = duration;
        main.loop = loop;
        main.startLifetime = lifetime;
        main.startSpeed = speed;
        // Without this the system would start by itself, and frames stepped before Play would
        // already emit.
        main.playOnAwake = false;
        ps.emission.rateOverTime = rate;
        return ps;
    }

    [Fact]
    public void The_rate_emits_per_second_after_the_start_delay()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var ps = Make(rate: 8f);
        Assert.NotNull(ps.GetComponent<ParticleSystemRenderer>());
        ps.main.startDelay = 0.5f;
        ps.Play();
        Assert.True(ps.isPlaying);
        // Four frames of 0.125 s use up the 0.5 s delay exactly, so nothing is out yet. The next
        // eight make one second at 8 per second.
        e.Step(4);
        Assert.Equal(0, ps.particleCount);
        e.Step(8);
        Assert.Equal(8, ps.particleCount);
        // across the loop's end the rate goes on
        e.Step(8);
        Assert.Equal(16, ps.particleCount);
    }

    /// <summary>
    /// With cycles 2 and interval 0.25 the burst fires at 0.5 and 0.75: 30 particles by 0.625 s, 60
    /// by 1 s. The next loop repeats it at 1.5 and 1.75, which gives 120 by 1.75 s. Cycles 0
    /// repeats until the loop ends, so a start at 0.25 fires at 0.25, 0.5 and 0.75 for 3 × 5 = 15.
    /// </summary>
    [Theory]
    // burst time, count, cycles, interval, seconds run -> particles
    [InlineData(0f, 30, 1, 0.1f, 0.125f, 30)]
    [InlineData(0.5f, 30, 2, 0.25f, 0.625f, 30)]
    [InlineData(0.5f, 30, 2, 0.25f, 1f, 60)]
    // a new cycle fires its bursts again
    [InlineData(0.5f, 30, 2, 0.25f, 1.75f, 120)]
    [InlineData(0.25f, 5, 0, 0.25f, 1f, 15)]
    public void Bursts_fire_their_counts_once_per_cycle(float time, int count, int cycles, float interval, float seconds, int expected)
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var ps = Make();
        ps.emission.SetBursts(new[] { new Burst(time, (short)count, cycles, interval) });
        ps.Play();
        // Seconds become whole frames, for example 0.625 / 0.125 = 5; rounding guards the cast
        // against a quotient just below a whole number.
        e.Step((int)MathF.Round(seconds / 0.125f));
        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_ends_when_its_particles_die()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var ps = Make(rate: 8f, lifetime: 0.5f, loop: false);
        // A rate of 8 with a 0.5 s lifetime would keep 4 alive, so a limit of 3 is really reached.
        ps.main.maxParticles = 3;
        ps.Play();
        e.Step(8);
        Assert.Equal(3, ps.particleCount);
        // The 1 s duration is over, so emission has ended while the last particles live on. Only
        // when they die, within another 0.5 s, does the system stop playing.
        Assert.False(ps.isEmitting);
        e.Step(4);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        Assert.True(ps.isStopped);
        Assert.False(ps.IsAlive());
    }

    [Fact]
    public void Play_stop_pause_clear_and_simulate_reach_the_children()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var parent = Make("parent", rate: 8f);
        var child = Make("child", rate: 16f);
        // The child is attached before Play, since the calls below are made on the parent alone
        // and must reach it through the hierarchy.
        child.transform.SetParent(parent.transform, false);
        parent.Play();
        e.Step(4);
        // Half a second at 8 and 16 per second gives 4 and 8.
        Assert.Equal((4, 8), (parent.particleCount, child.particleCount));

        parent.Pause();
        e.Step(4);
        Assert.True(child.isPaused);
        Assert.Equal((4, 8), (parent.particleCount, child.particleCount));

        // Play ends the pause first, then Stop ends emission only: the particles stay, and the
        // parent counts as alive because of them.
        parent.Play();
        parent.Stop();
        e.Step(4);
        Assert.False(child.isEmitting);
        Assert.Equal((4, 8), (parent.particleCount, child.particleCount));
        Assert.True(parent.IsAlive());

        // False limits the call to the parent, so the child keeps its 8.
        parent.Clear(false);
        Assert.Equal((0, 8), (parent.particleCount, child.particleCount));
        parent.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, child.particleCount);

        // Simulate runs one second at once, giving 8 and 16, and leaves the system paused; the
        // four frames that follow therefore add nothing.
        parent.Simulate(1f);
        Assert.Equal((8, 16), (parent.particleCount, child.particleCount));
        Assert.True(parent.isPaused);
        e.Step(4);
        Assert.Equal(8, parent.particleCount);
        parent.Play();
        e.Step(1);
        // Play continues from the simulated state: one frame of 0.125 s at 8 per second adds one
        // particle to the 8.
        Assert.Equal(9, parent.particleCount);
    }

    [Fact]
    public void Play_on_awake_starts_by_itself_and_simulation_speed_scales_time()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        // Built without Make, which would switch play on awake off.
        var ps = new GameObject("fx").AddComponent<ParticleSystem>();
        ps.emission.rateOverTime = 8f;
        ps.main.simulationSpeed = 2f;
        e.Step(4);
        Assert.True(ps.isPlaying);
        // Four frames are 0.5 s, doubled by the simulation speed to 1 s of system time, so a rate
        // of 8 gives 8.
        Assert.Equal(8, ps.particleCount);
    }

    [Fact]
    public void Gravity_speed_and_shapes_move_particles()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var fall = Make("fall");
        fall.main.gravityModifier = 1f;
        // Emit works on a system that was never played, and its particle still moves as frames
        // pass.
        fall.Emit(1);
        e.Step(8);
        var buf = new Particle[4];
        Assert.Equal(1, fall.GetParticles(buf));
        Assert.Equal(-9.81f, buf[0].velocity.Y, 3);
        // Exact free fall over 1 s is 4.905. Adding gravity to the velocity before each of the
        // eight moves gives 9.81 × 0.125² × 36, about 5.52; the range admits both.
        Assert.InRange(buf[0].position.Y, -5.6f, -4.3f);

        // a cone with no spread throws along its axis; in world space the object's turn counts
        var jet = Make("jet", speed: 2f);
        jet.shape.angle = 0f;
        jet.shape.radius = 0f;
        jet.main.simulationSpace = ParticleSystemSimulationSpace.World;
        // A quarter turn about Y carries the Z axis onto X, so the start speed of 2 should appear
        // whole in X.
        jet.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        jet.Emit(3);
        jet.GetParticles(buf);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(2f, buf[i].velocity.X, 3);
            Assert.Equal(0f, buf[i].velocity.Z, 3);
        }

        var ball = Make("ball", speed: 1f);
        ball.shape.shapeType = ParticleSystemShapeType.Sphere;
        ball.shape.radius = 2f;
        ball.Emit(50);
        var all = new Particle[50];
        ball.GetParticles(all);
        // No frame runs between Emit and the check, so these are the values at birth: anywhere
        // within radius 2, at speed 1. The margins allow for float rounding.
        Assert.All(all, p => Assert.True(p.position.Length() <= 2.0001f && MathF.Abs(p.velocity.Length() - 1f) < 1e-3f));

        var box = Make("box");
        box.shape.shapeType = ParticleSystemShapeType.Box;
        // The scale is the full extent, so X runs from -1 to 1 and Z from -2 to 2, while a zero
        // side puts every particle at Y = 0 exactly.
        box.shape.scale = new Vector3(2, 0, 4);
        box.Emit(50);
        box.GetParticles(all);
        Assert.All(all, p => Assert.True(MathF.Abs(p.position.X) <= 1f && p.position.Y == 0f && MathF.Abs(p.position.Z) <= 2f));
    }

    [Fact]
    public void Particles_are_drawn_as_camera_facing_quads()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var ps = Make(rate: 8f);
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Transparent"));
        e.Step();
        // Nothing is alive before Play, so the renderer gives the camera no item. Later three
        // particles share a single one.
        Assert.Equal(0, e.Backend.LastCameras.Single().items);
        ps.Play();
        e.Step(3);
        Assert.Equal(1, e.Backend.LastCameras.Single().items);
        Assert.Equal(3, ps.particleCount);
    }

    [Fact]
    public void A_copied_system_has_its_own_particles_and_settings()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var ps = Make(rate: 8f);
        ps.Play();
        e.Step(2);
        var copy = ((GameObject)Object.Instantiate(ps.gameObject)).GetComponent<ParticleSystem>()!;
        // The original has 2 particles here; a copy takes over the settings but starts empty.
        Assert.Equal(0, copy.particleCount);
        copy.main.startLifetime = 1f;
        Assert.Equal(100f, ps.main.startLifetime.constant);
        copy.Play();
        e.Step(2);
        // The original has run four frames and the copy two, at one particle per frame.
        Assert.Equal((4, 2), (ps.particleCount, copy.particleCount));
    }

    [Fact]
    public void A_copy_draws_its_seed_at_its_first_play_and_a_restart_or_a_new_seed_replays_the_seeded_stream()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var ps = Make("ball", rate: 8f);
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 2f;
        // The array is sized to the live count, so comparing two results also compares how many
        // particles there are.
        static Vector3[] Positions(ParticleSystem s)
        {
            var buf = new Particle[s.particleCount];
            s.GetParticles(buf);
            return Array.ConvertAll(buf, p => p.position);
        }

        // copying takes nothing from the shared generator: an auto seed is drawn at the copy's first play
        Random.InitState(5);
        // This is the first value after seeding with 5. Had the copy below drawn a seed from the
        // same generator, the next value read would be the second one and the check would fail.
        float first = Random.value;
        Random.InitState(5);
        var copy = ((GameObject)Object.Instantiate(ps.gameObject)).GetComponent<ParticleSystem>()!;
        Assert.Equal(first, Random.value);
        copy.Simulate(1f);
        Assert.Equal(8, copy.particleCount);

        ps.randomSeed = 42;
        ps.Simulate(1f);
        var seeded = Positions(ps);
        Assert.Equal(8, seeded.Length);
        // The positions must differ among themselves, or the equality checks below would pass
        // without showing anything about the seed.
        Assert.NotEqual(seeded[0], seeded[1]);
        // A second Simulate starts over from the seed. If it went on, it would hold more particles
        // at other positions.
        ps.Simulate(1f);
        Assert.Equal(seeded, Positions(ps));
        copy.randomSeed = 42;
        copy.Simulate(1f);
        // The copy has the same shape, rate and seed, so it gives the same positions although it
        // drew a seed of its own earlier.
        Assert.Equal(seeded, Positions(copy));
        ps.randomSeed = 7;
        ps.Simulate(1f);
        Assert.NotEqual(seeded, Positions(ps));
        ps.randomSeed = 42;
        ps.Simulate(1f);
        Assert.Equal(seeded, Positions(ps));
    }

    /// <summary>
    /// The rows cover the different limits on the live count. 30 per second with a 0.5 s lifetime
    /// settles near 15, 0.5 s of emission without a loop also ends near 15, and a maximum of 20
    /// caps a rate that would pass it. The last two rows add bursts that overlap across loops.
    /// </summary>
    [Theory]
    // rate, lifetime, duration, loop, burst count (0: none), burst cycles, max particles
    [InlineData(8f, 100f, 1f, true, 0, 0, 1000)]
    [InlineData(8f, 100f, 1f, true, 0, 0, 20)]
    [InlineData(30f, 0.5f, 1f, true, 0, 0, 1000)]
    [InlineData(30f, 2f, 0.5f, false, 0, 0, 1000)]
    [InlineData(0f, 1.5f, 1f, true, 12, 2, 1000)]
    [InlineData(4f, 3f, 1f, true, 5, 0, 1000)]
    public void A_copy_made_ahead_has_room_for_what_its_settings_keep_alive_and_grows_past_it_when_they_change(
        float rate, float lifetime, float duration, bool loop, int burst, int cycles, int max)
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var ps = Make(rate: rate, lifetime: lifetime, duration: duration, loop: loop);
        ps.main.maxParticles = max;
        if (burst > 0) ps.emission.SetBursts(new[] { new Burst(0.25f, (short)burst, cycles, 0.25f) });
        ps.GetComponent<ParticleSystemRenderer>()!.sharedMaterial = new Material(Shader.Find("Unlit/Transparent"));
        var copy = ((GameObject)Object.Instantiate(ps.gameObject)).GetComponent<ParticleSystem>()!;
        // The estimate is taken before Play, from the settings alone, and later compared with the
        // highest count seen.
        int room = copy.PeakEstimate();
        Assert.InRange(room, 1, max);
        copy.Play();
        int peak = 0;
        // Eighty frames are 10 s, longer than each lifetime here but the 100 s ones, so the other
        // rows reach their peak.
        for (int i = 0; i < 80; i++)
        {
            e.Step();
            peak = Math.Max(peak, copy.particleCount);
            // every live particle is drawn as a quad
            if (copy.particleCount > 0) Assert.Equal(copy.particleCount * 4, copy.GetComponent<ParticleSystemRenderer>()!.DrawnMesh!.vertexCount);
        }
        Assert.True(peak <= room, $"{peak} alive with room for {room}");
        // settings changed after the copy was made: it grows to what they give, up to the maximum
        copy.Stop();
        // Old particles are removed before the settings change, so the count at the end comes from
        // the new rate alone.
        copy.Clear();
        copy.main.maxParticles = 1000;
        copy.main.startLifetime = 100f;
        copy.main.loop = true;
        copy.emission.rateOverTime = 40f;
        // Bursts left over from a row would add to the 80 expected below.
        copy.emission.SetBursts(Array.Empty<Burst>());
        copy.Play();
        e.Step(16);
        // Sixteen frames are 2 s, and 40 per second gives 80, four times what the row with a
        // maximum of 20 could hold before.
        Assert.Equal(80, copy.particleCount);
        Assert.Equal(320, copy.GetComponent<ParticleSystemRenderer>()!.DrawnMesh!.vertexCount);
    }

    [Fact]
    public void A_system_of_the_scene_draws_its_first_particles_with_room_for_its_peak_and_fills_up_without_growing()
    {
        using var e = new TestEngine(frameDelta: 0.125f);
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        // not a copy: its buffer and mesh are first made as it plays
        var ps = Make(rate: 8f, lifetime: 4f);
        var rend = ps.GetComponent<ParticleSystemRenderer>()!;
        rend.sharedMaterial = new Material(Shader.Find("Unlit/Transparent"));
        ps.Play();
        e.Step(2);
        var mesh = rend.DrawnMesh!;
        // This is the length of the vertex array, not the number in use, so it shows the room
        // reserved while only two particles exist.
        int room = mesh.WritableVertices.Length;
        Assert.True(room >= ps.PeakEstimate() * 4, $"room for {room / 4} quads, {ps.PeakEstimate()} may live at once");
        // Sixty frames are 7.5 s, past the 4 s lifetime, so the count climbs to its level of about
        // 32. An unchanged array length means the buffer was not replaced on the way.
        for (int i = 0; i < 60; i++)
        {
            e.Step();
            Assert.Equal(ps.particleCount * 4, rend.DrawnMesh!.vertexCount);
            Assert.Equal(room, rend.DrawnMesh!.WritableVertices.Length);
        }
        // Guards the loop above: a system that barely filled would never have tested the reserved
        // room.
        Assert.True(ps.particleCount > 16, $"{ps.particleCount} alive");
    }

    [Fact]
    public void Multipliers_scale_start_values_as_a_user_interface_scaler_does()
    {
        using var e = new TestEngine();
        var ps = Make();
        var main = ps.main;
        main.startSize = new MinMaxCurve(1f, 2f);
        main.startSpeed = 3f;
        // Both ends of the range are scaled, so 1 to 2 becomes 2 to 4, and the ratio between them
        // is kept.
        main.startSizeMultiplier *= 2f;
        main.startSpeedMultiplier *= 2f;
        main.gravityModifierMultiplier = 0.5f;
        Assert.Equal((2f, 4f), (main.startSize.constantMin, main.startSize.constantMax));
        Assert.Equal(6f, main.startSpeed.constant);
        Assert.Equal(0.5f, main.gravityModifier.Evaluate(0f));
        ps.Emit(20);
        var buf = new Particle[20];
        ps.GetParticles(buf);
        Assert.All(buf, p => Assert.InRange(p.startSize, 2f, 4f));
    }
    [Fact]
    public void Over_lifetime_modules_give_their_values_at_fixed_times()
    {
        using var e = new TestEngine(frameDelta: 0.25f);
        var ps = Make(lifetime: 1f, speed: 2f);
        // Without a shape the particle starts at the origin and flies along Z, so its position
        // comes from the velocity settings alone.
        ps.shape.enabled = false;
        ps.main.startSize = 2f;
        ps.main.startColor = new Color(1f, 0.5f, 1f, 1f);
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(Color.white, 0f), new GradientColorKey(new Color(0f, 1f, 1f, 1f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 1f) });
        // The gradient multiplies the start colour: red and alpha fall from 1 to 0, while green
        // stays at 0.5 × 1.
        ps.colorOverLifetime.color = fade;
        ps.sizeOverLifetime.enabled = true;
        // The curve is a factor on the start size of 2: at a quarter of the lifetime it gives
        // 0.875, hence 1.75.
        ps.sizeOverLifetime.size = new MinMaxCurve(1f, AnimationCurve.Linear(0f, 1f, 1f, 0.5f));
        ps.velocityOverLifetime.enabled = true;
        ps.velocityOverLifetime.y = 4f;
        // The table expects the modifier to act on the start velocity and not on the added Y: per
        // frame, Z grows by 2 × 0.5 × 0.25 = 0.25 and Y by 4 × 0.25 = 1.
        ps.velocityOverLifetime.speedModifier = 0.5f;
        ps.rotationOverLifetime.enabled = true;
        ps.rotationOverLifetime.z = 90f;
        ps.Emit(1);
        var one = new Particle[1];
        // steps -> (alpha, red, size, height, forward, rotation)
        var table = new (int steps, float alpha, float red, float size, float y, float z, float rot)[]
        {
            (1, 0.75f, 0.75f, 1.75f, 1f, 0.25f, 22.5f),
            (1, 0.5f, 0.5f, 1.5f, 2f, 0.5f, 45f),
            (1, 0.25f, 0.25f, 1.25f, 3f, 0.75f, 67.5f),
        };
        // Each row steps on from the one before, so the ages are 0.25, 0.5 and 0.75 of a 1 s
        // lifetime.
        foreach (var row in table)
        {
            e.Step(row.steps);
            Assert.Equal(1, ps.GetParticles(one));
            var p = one[0];
            var c = p.GetCurrentColor(ps);
            Assert.Equal((row.alpha, row.red, 0.5f), (c.a, c.r, c.g), new TupleNear(1e-4f));
            Assert.Equal(row.size, p.GetCurrentSize(ps), 4);
            Assert.Equal(row.y, p.position.Y, 4);
            Assert.Equal(row.z, p.position.Z, 4);
            Assert.Equal(row.rot, p.rotation, 4);
        }
        // The fourth frame brings the age to the full lifetime, and the particle is removed.
        e.Step();
        Assert.Equal(0, ps.particleCount);
    }

    [Fact]
    public void A_gradient_blends_between_its_keys_or_holds_them()
    {
        var g = new Gradient();
        // The keys are passed in reverse order on purpose. Sorted, blue is at 0 and red at 0.5, so
        // 0.25 lies halfway between them, and times outside the keys take the nearest one.
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0.5f), new GradientColorKey(Color.blue, 0f) }, Array.Empty<GradientAlphaKey>());
        // keys are taken in time order; no alpha keys means opaque
        Assert.Equal(Color.blue, g.Evaluate(-1f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), g.Evaluate(0.25f));
        Assert.Equal(Color.red, g.Evaluate(0.9f));
        g.mode = GradientMode.Fixed;
        // Fixed mode takes the colour of the next key: 0.25 comes before the red key at 0.5, so
        // the result is red.
        Assert.Equal(Color.red, g.Evaluate(0.25f));
        var two = new MinMaxGradient(new Color(0, 0, 0, 1), new Color(1, 1, 1, 1));
        // The second argument blends between the two colours. They are constant, so the time of
        // 0.9 changes nothing.
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 1f), two.Evaluate(0.9f, 0.25f));
    }

    /// <summary>
    /// Compares three floats at once within a tolerance, for tuples whose default equality would be
    /// exact.
    /// </summary>
    sealed class TupleNear(float eps) : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b)
            => MathF.Abs(a.Item1 - b.Item1) < eps && MathF.Abs(a.Item2 - b.Item2) < eps && MathF.Abs(a.Item3 - b.Item3) < eps;

        /// <summary>
        /// Values that are nearly equal must not get different hashes, so all share one.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }
}
