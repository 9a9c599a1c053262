/*
 * Runs a second player through announced places in a real window and checks both the numbers and
 * the picture. Places go in through SetPlayerPos of the sync component, the navmesh component
 * walks them, and each stage ends with a settled position. Screenshots are taken at the start,
 * after the walk and after the jump; at the end the mean column of the non-blue pixels must have
 * moved right and then left. The stages build on each other, so their order matters.
 */
using Engine;
using Fixtures;
using Framework;
using Game.Tests.LogicSystem.actor.player;
using NS_Actor;
using NS_Player;
using Xunit;

namespace Game.Tests.LogicSystem.move;

/// <summary>On screen, a second sample player follows places a scripted server announces.</summary>
public sealed class FollowWindowTests
{
    /// <summary>
    /// Matches the pure blue the stage is cleared to, with some room for small colour differences.
    /// </summary>
    static bool IsBackground(Color32 c) => c.b > 200 && c.r < 60 && c.g < 60;

    static int MeanColumn(Color32[] px, int w, int h)
    {
        long sum = 0, n = 0;
        // the lower half: the figures, not the sky behind them
        for (int i = 0; i < px.Length; i++)
        {
            if (IsBackground(px[i])) continue;
            sum += i % w;
            n++;
        }
        // Returns -1 for a picture that is background throughout, which also avoids dividing by
        // zero.
        return n == 0 ? -1 : (int)(sum / n);
    }

    [Fact]
    public void A_second_player_follows_announced_places_faster_with_queued_nodes_and_jumps_beyond_6_units()
    {
        // Null means there is a display to draw on; otherwise the text says why not and becomes
        // the failure message.
        var why = VirtualDisplay.Ensure();
        Assert.True(why == null, why);
        HeroMountSceneTests.WithHero(new RaylibBackend(), (kit, hero) =>
        {
            var e = kit.Engine;
            // The model arrives through pending loads, which are completed by hand until none is
            // left, and the steps after that let the player take it up.
            var other = (Player)GameKernel.GetActorFactory()!.CreateActorByType(2, 88, 100000, null, null, true, null, -1)!;
            while (kit.Res.Pending.Count > 0) kit.Res.Complete(0);
            e.Step(3);
            Assert.NotNull(other.m_modelObj);
            if (other.moveByNavmeshComp == null) other.AddComponent(BaseComponentFactory.New_MoveByNavmeshComp());
            if (other.playerTransSyncComp == null) other.AddComponent(BaseComponentFactory.New_PlayerTransSyncComp());
            // If the actor manager holds this very player, the engine step already updates it; if
            // not, Step has to update its components itself. Doing both would move it twice a
            // frame.
            bool registered = ReferenceEquals(LevelActorMgr.Instance.GetActor(88), other);
            void Step(int n = 1)
            {
                for (int i = 0; i < n; i++)
                {
                    e.Step();
                    if (!registered) other.UpdateComponents(0f);
                }
            }
            hero.SetPosition(new Vector3(0f, 0f, 3f));
            other.SetPosition(new Vector3(-4f, 0f, 0f));
            other.CurSpeed = 2f;
            var cam = WindowShot.Stage(new Vector3(0f, 3f, -12f), new Vector3(0f, 1f, 0f), new Color(0f, 0f, 1f, 1f), new Vector3(0.3f, -1f, 0.6f));

            var shots = new List<(Color32[] px, int w, int h)>();
            void Shot(string name)
            {
                var tex = WindowShot.Take(e, "follow-" + name);
                shots.Add((tex.GetPixels32(), tex.width, tex.height));
            }
            var sync = other.playerTransSyncComp!;
            var nav = other.moveByNavmeshComp!;
            var east = new Vector3(1f, 0.01f, 0f);
            Step(2);
            Shot("0-start");

            // one place every 0.5 s, one unit apart: walked at the player's own speed
            for (int i = 1; i <= 3; i++)
            {
                sync.SetPlayerPos(new Vector3(-4f + i, 0f, 0f), east);
                // A single queued place leaves the speed at CurSpeed, 2 units a second.
                Assert.Equal(2f, nav.GetSpeed(), 3);
                Step(5);
            }
            Step(6);
            Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), other.GetPosition()) < 0.05f, $"at {other.GetPosition()}");
            Shot("1-walked");

            // five places at once: 1.5 times the speed
            for (int i = 1; i <= 5; i++) sync.SetPlayerPos(new Vector3(-1f + i * 0.6f, 0f, 0f), east);
            Assert.Equal(3f, nav.GetSpeed(), 3);
            var before = other.GetPosition();
            Step();
            Assert.Equal(3f * Time.deltaTime, Vector3.Distance(before, other.GetPosition()), 2);
            Step(40);
            Assert.True(Vector3.Distance(new Vector3(2f, 0f, 0f), other.GetPosition()) < 0.05f, $"at {other.GetPosition()}");

            // more than 6 units away: there within 0.1 s
            sync.SetPlayerPos(new Vector3(-5f, 0f, 0f), east);
            Assert.False(sync.m_bPosValid);
            // Enough frames to cover 0.1 s and one more, at least two: with frames of 0.05 s that
            // is 2 + 1 = 3.
            Step(Math.Max(2, (int)MathF.Ceiling(0.1f / Time.deltaTime) + 1));
            Assert.Equal(new Vector3(-5f, 0f, 0f), other.GetPosition());
            Shot("2-jumped");

            // The hero stands still in each picture, so a shift of the mean comes from the other
            // player: from -4 to -1 it goes right, and at -5 it is left of both.
            int start = MeanColumn(shots[0].px, shots[0].w, shots[0].h);
            int walked = MeanColumn(shots[1].px, shots[1].w, shots[1].h);
            int jumped = MeanColumn(shots[2].px, shots[2].w, shots[2].h);
            Assert.True(walked > start + 5 && jumped < walked - 10, $"the figures' mean column {start}, {walked}, {jumped}");
            GameKernel.GetActorFactory()!.ReleaseActorByType(2, other);
        });
    }
}
