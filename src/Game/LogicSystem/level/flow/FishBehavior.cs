/*
 * Steers a decorative fish along a timed spline and lets it leave that path when the hero comes
 * near. Start copies the school's nodes through SplineInterpolator.From; Update then calls Step,
 * which picks a state, refreshes the sampled hero position and the random sway, and moves the
 * fish. In MOVE the fish sits on its path point. In ESCAPE, FOLLOW and GATHER the path clock runs
 * on and only the slot in originPos and originRotate advances, so that a returning fish heads for
 * where the school has got to.
 */
using Engine;

public enum FishState
{
    MOVE = 0,
    ESCAPE = 1,
    GATHER = 2,
    FOLLOW = 3,
}

/// <summary>The timed nodes of a school's path as the fish read them, in world space, with the path's mode.</summary>
public sealed class SplineInterpolator
{
    public struct Node
    {
        public Vector3 Point;
        public Quaternion Rot;
        public float Time;
        public Vector2 EaseIO;
    }

    public readonly List<Node> mNodes = new();
    public string mState = "";
    public bool mRotations;

    /// <summary>The nodes of a path follower: a looping follower runs "Loop", one that runs once "Once"; node turns drive rotation.</summary>
    public static SplineInterpolator From(SplineController ctrl)
    {
        // The points and turns are turned into world space once, at this call, so a root moved
        // afterwards does not carry the nodes along. Without a root the stored values are taken as
        // they are.
        var s = new SplineInterpolator
        {
            mState = ctrl.WrapMode == eWrapMode.LOOP ? "Loop" : "Once",
            mRotations = ctrl.OrientationMode == eOrientationMode.NODE,
        };
        var root = ctrl.SplineRoot != null && ctrl.SplineRoot ? ctrl.SplineRoot.transform : null;
        foreach (var n in ctrl.posList)
        {
            // The ease pair (0, 1) goes to MathUtils.Ease for the segment that starts at this
            // node.
            s.mNodes.Add(new Node
            {
                Point = root != null ? root.TransformPoint(n.pos) : n.pos,
                Rot = root != null ? root.rotation * n.rot : n.rot,
                Time = n.Time,
                EaseIO = new Vector2(0f, 1f),
            });
        }
        return s;
    }
}

/// <summary>
/// One fish of a decorative school: it swims its school's path on its own offset; a small fish flees the hero, a
/// big one follows, and a fish driven off the path turns and swims back to it.
/// </summary>
public class FishBehavior : MonoBehaviour
{
    public const string SmallFish = "SmallFish", BigFish = "BigFish";

    public FishGroupController? fishgroup;
    public int fishGroupID, fishTypeID;
    public List<int> enermyTags = new();
    public string fishTag = "";
    public Vector3 offset;
    /// <summary>
    /// When set, the start delay is skipped: Start draws none and Step moves the fish from its
    /// first frame.
    /// </summary>
    public bool isfullpath;
    /// <summary>
    /// The longest wait in seconds until Start runs, then the wait drawn for this fish between 0
    /// and that value.
    /// </summary>
    public float delay;
    public float changeStateDistance = 7f;
    public float escapeSpeed = 7f;
    public float escapeTime = 10f;
    public float gatherSpeed = 5f;
    /// <summary>
    /// Added to the return speed once a Gather step, not once a second.
    /// </summary>
    public float gatherAddSpeed = 0.003f;
    public float gatherTurnAroundTime = 2f;
    public float followSpeed = 5f;
    public float followTime = 10f;
    public float getPlayerPosTime = 2f;
    public float randomMinCd = 2f, randomMaxCd = 4f;

    public List<SplineInterpolator.Node> nodes = new();
    public string moveMode = "";
    public bool isRotate;
    /// <summary>
    /// The node that opens the current segment. It stays within 1 and nodes.Count - 3, because the
    /// curve also reads the node before it and two after it.
    /// </summary>
    public int mCurrentIdx = 1;
    public float mCurrentTime;

    public bool ismove;
    public float timer;
    public FishState curState;
    public GameObject? player;
    public float disFromPlayer, mCurrentEscapeTime, mCurrentFollowTime, currentgatherSpeed, mTurnArountTime;
    /// <summary>
    /// The fish's slot on the path: its own position while in MOVE, a point moving on without it in
    /// the other states.
    /// </summary>
    public Vector3 originPos;
    public Quaternion originRotate = Quaternion.Identity;
    public Vector3 nextPos;
    public Quaternion nextRotate = Quaternion.Identity;
    public float timeparam;
    /// <summary>
    /// The hero's position as last sampled, up to getPlayerPosTime seconds old; Escape steers by
    /// this and not by the live position.
    /// </summary>
    public Vector3 playerPos;
    public float currentGetTime, randomTime, randomCD;
    public Vector3 randVelocity;

    /// <summary>
    /// None means there is nothing to apply (stopped, too few nodes, or a NaN point), Moved that
    /// nextPos is fresh, and End is given once, on the step that stops a path which does not loop.
    /// </summary>
    enum PathStep
    {
        None,
        Moved,
        End,
    }

    /// <summary>
    /// A fish without a school controller keeps an empty node list, so PathPosition answers None
    /// and MOVE leaves it where it stands.
    /// </summary>
    void Start()
    {
        var ctrl = fishgroup != null && fishgroup ? fishgroup.GetComponent<SplineController>() : null;
        if (ctrl != null)
        {
            var path = SplineInterpolator.From(ctrl);
            nodes = path.mNodes;
            moveMode = path.mState;
            isRotate = path.mRotations;
        }
        if (!isfullpath) delay = Engine.Random.Range(0f, delay);
        originPos = transform.position;
        originRotate = transform.rotation;
    }

    void Update() => Step(Time.deltaTime);

    /// <summary>One frame of swimming over <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        // The wait adds up frame times until it reaches delay, and ismove then keeps the test from
        // running again. No state is chosen meanwhile, so a waiting fish does not react to the
        // hero.
        if (!ismove && !isfullpath)
        {
            timer += dt;
            if (timer < delay) return;
            ismove = true;
        }
        // The state comes first, then the sample and the sway, so that Escape and Follow already
        // have a hero position on the first step: currentGetTime starts at 0 and falls below it at
        // once.
        curState = ChooseState(dt);
        SamplePlayer(dt);
        Wobble(dt);
        if (curState == FishState.MOVE)
        {
            FollowPath(dt);
            return;
        }
        AdvancePathPoint(dt);
        switch (curState)
        {
            case FishState.ESCAPE: Escape(dt); break;
            case FishState.GATHER: Gather(dt); break;
            case FishState.FOLLOW: Follow(dt); break;
        }
    }

    // the hero once found is kept until it is gone
    GameObject? Player()
    {
        if (player == null || !player) player = GameObject.FindWithTag("Player");
        return player;
    }

    /// <summary>
    /// A hero in range refills the reaction's timer each step, so the countdown starts when he
    /// leaves the range. With the defaults a fleeing fish goes on fleeing for 10 seconds after the
    /// hero is more than 7 away, then gathers until it is within 0.05 of its slot.
    /// </summary>
    FishState ChooseState(float dt)
    {
        var hero = Player();
        // Without a hero the timers are not consulted, and FollowPath puts the fish straight on
        // its path point.
        if (hero == null) return FishState.MOVE;
        disFromPlayer = Vector3.Distance(hero.transform.position, transform.position);
        var reaction = dataconfig.FishRules.Reaction(fishTag);
        if (disFromPlayer < changeStateDistance)
        {
            if (reaction == dataconfig.FishReaction.Flee)
            {
                mCurrentEscapeTime = escapeTime;
                return FishState.ESCAPE;
            }
            if (reaction == dataconfig.FishReaction.Follow)
            {
                mCurrentFollowTime = followTime;
                return FishState.FOLLOW;
            }
            return FishState.MOVE;
        }
        if (reaction == dataconfig.FishReaction.Flee && mCurrentEscapeTime > 0f)
        {
            mCurrentEscapeTime -= dt;
            return FishState.ESCAPE;
        }
        if (reaction == dataconfig.FishReaction.Follow && mCurrentFollowTime > 0f)
        {
            mCurrentFollowTime -= dt;
            return FishState.FOLLOW;
        }
        if (curState == FishState.MOVE) return FishState.MOVE;
        return Vector3.Distance(transform.position, originPos) <= 0.05f ? FishState.MOVE : FishState.GATHER;
    }

    /// <summary>
    /// Without a hero the last position stays, and the countdown starts again all the same.
    /// </summary>
    void SamplePlayer(float dt)
    {
        currentGetTime -= dt;
        if (currentGetTime >= 0f) return;
        currentGetTime = getPlayerPosTime;
        var hero = Player();
        if (hero != null) playerPos = hero.transform.position;
    }

    /// <summary>
    /// randomCD starts at 0, so the first step draws a sway and sets no wait; the second draws
    /// again and then waits the 2 to 4 seconds drawn by the first.
    /// </summary>
    void Wobble(float dt)
    {
        randomTime -= dt;
        if (randomTime > 0f) return;
        randomTime = randomCD;
        randomCD = Engine.Random.Range(randomMinCd, randomMaxCd);
        var v = new Vector3(Engine.Random.Range(-1f, 1f), Engine.Random.Range(-0.3f, 0.3f), Engine.Random.Range(-1f, 1f));
        // A zero vector cannot be normalized without giving NaN, hence the test. The sway is
        // otherwise 40 long.
        randVelocity = v.LengthSquared() > 0f ? Vector3.Normalize(v) * 40f : Vector3.Zero;
    }

    /// <summary>
    /// Advances the path clock by dt and works out nextPos and, for a turning path, nextRotate,
    /// leaving it to the caller to apply them to the fish or to its slot. Four nodes are the least
    /// a segment needs.
    /// </summary>
    PathStep PathPosition(float dt)
    {
        if (moveMode is "Reset" or "Stopped" || nodes.Count < 4) return PathStep.None;
        mCurrentTime += dt;
        // At most one segment is passed per call. With six nodes the index runs 1, 2, 3 and the
        // last segment ends at node 4, which is nodes[^2]; this is why the callers read that node
        // on End.
        if (mCurrentTime >= nodes[mCurrentIdx + 1].Time)
        {
            if (mCurrentIdx < nodes.Count - 3) mCurrentIdx++;
            else if (moveMode == "Loop")
            {
                mCurrentIdx = 1;
                mCurrentTime = 0f;
            }
            else
            {
                moveMode = "Stopped";
                return PathStep.End;
            }
        }
        int i = mCurrentIdx;
        var n1 = nodes[i];
        var n2 = nodes[i + 1];
        float t = (mCurrentTime - n1.Time) / (n2.Time - n1.Time);
        t = MathUtils.Ease(t, n1.EaseIO.X, n1.EaseIO.Y);
        // Two nodes with the same time can give 0 / 0 here; a small number keeps NaN out of the
        // curve.
        if (float.IsNaN(t)) t = 0.01f;
        timeparam = t;
        var p0 = nodes[i - 1].Point;
        var p1 = n1.Point;
        var p2 = n2.Point;
        var p3 = nodes[i + 2].Point;
        float t2 = t * t, t3 = t2 * t;
        // Hermite weights over tangents of half the chord between a node's neighbours. At t = 0
        // only h1 is 1, so the curve passes through p1; at t = 0.5 they are 0.5, 0.5, 0.125 and
        // -0.125.
        float h1 = 2f * t3 - 3f * t2 + 1f, h2 = 3f * t2 - 2f * t3, h3 = t3 - 2f * t2 + t, h4 = t3 - t2;
        var point = h1 * p1 + h2 * p2 + h3 * (p2 - p0) * 0.5f + h4 * (p3 - p1) * 0.5f;
        if (isRotate)
        {
            var a = MathUtils.GetSquadIntermediate(nodes[i - 1].Rot, n1.Rot, n2.Rot);
            var b = MathUtils.GetSquadIntermediate(n1.Rot, n2.Rot, nodes[i + 2].Rot);
            nextRotate = MathUtils.GetQuatSquad(t, n1.Rot, n2.Rot, a, b);
        }
        if (float.IsNaN(point.X) || float.IsNaN(point.Y) || float.IsNaN(point.Z)) return PathStep.None;
        // The offset is added along the world axes and does not turn with the path.
        nextPos = point + offset;
        return PathStep.Moved;
    }

    /// <summary>
    /// Rearms the return speed and the turning time for the next Gather, then moves the fish and
    /// copies its place into the slot, so that a fish leaving MOVE starts with both in the same
    /// spot.
    /// </summary>
    void FollowPath(float dt)
    {
        currentgatherSpeed = gatherSpeed;
        mTurnArountTime = gatherTurnAroundTime;
        switch (PathPosition(dt))
        {
            case PathStep.Moved:
                transform.position = nextPos;
                // Covers the fraction dt of the remaining turn: about 2% in a frame of 0.02
                // seconds.
                if (isRotate) transform.rotation = Quat.Slerp(transform.rotation, nextRotate, dt);
                break;
            case PathStep.End:
                transform.position = nodes[^2].Point;
                if (isRotate) transform.rotation = nodes[^2].Rot;
                break;
        }
        originPos = transform.position;
        originRotate = transform.rotation;
    }

    /// <summary>
    /// Takes the same path step as FollowPath but writes only the slot; the fish itself is moved by
    /// its state's method.
    /// </summary>
    void AdvancePathPoint(float dt)
    {
        switch (PathPosition(dt))
        {
            case PathStep.Moved:
                originPos = nextPos;
                if (isRotate) originRotate = Quat.Slerp(originRotate, nextRotate, dt);
                break;
            case PathStep.End:
                originPos = nodes[^2].Point;
                if (isRotate) originRotate = nodes[^2].Rot;
                break;
        }
    }

    /// <summary>
    /// The factor is the share of the remaining turn taken now. A direction shorter than about a
    /// millionth of a unit is ignored, as it has no usable heading.
    /// </summary>
    void TurnTowards(Vector3 dir, float factor, bool linear = false)
    {
        if (dir.LengthSquared() < 1e-12f) return;
        var want = Quat.LookRotation(Vector3.Normalize(dir));
        transform.rotation = linear ? Quat.Lerp(transform.rotation, want, factor) : Quat.Slerp(transform.rotation, want, factor);
    }

    /// <summary>
    /// The fish turns gradually and swims along its own forward, so it leaves in an arc. Refilling
    /// the turning time here gives the next Gather its full turn.
    /// </summary>
    void Escape(float dt)
    {
        mTurnArountTime = gatherTurnAroundTime;
        TurnTowards(transform.position - playerPos + randVelocity, dt * 0.5f, linear: true);
        transform.position += transform.forward * (escapeSpeed * dt);
    }

    /// <summary>
    /// Turns on the spot until the turning time falls below zero, then closes in on the slot. The
    /// speed grows from the first step: 5 becomes 5.3 after 100 steps, a move of 0.053 a step. Only
    /// FollowPath sets it back, so a flight in between keeps the gain.
    /// </summary>
    void Gather(float dt)
    {
        currentgatherSpeed += gatherAddSpeed;
        TurnTowards(originPos - transform.position, dt * 0.7f);
        if (mTurnArountTime >= 0f)
        {
            mTurnArountTime -= dt;
            return;
        }
        transform.position = Vec3.MoveTowards(transform.position, originPos, currentgatherSpeed * 0.01f);
    }

    /// <summary>
    /// Beyond 3 units it turns towards the hero's live position, nearer than that away from the
    /// sampled one, so it hovers about him rather than settling on him.
    /// </summary>
    void Follow(float dt)
    {
        mTurnArountTime = gatherTurnAroundTime;
        var hero = Player();
        var heroAt = hero != null ? hero.transform.position : playerPos;
        if (Vector3.Distance(heroAt, transform.position) > 3f) TurnTowards(heroAt - transform.position, dt * 0.3f);
        else TurnTowards(transform.position - playerPos, dt * 0.2f);
        transform.position += transform.forward * (followSpeed * dt);
    }

    /// <summary>From the fish to its nearest friend, times 30 (zero without friends).</summary>
    public Vector3 KeepFriendsDisVelocity(List<FishBehavior> friends)
    {
        if (friends.Count == 0) return Vector3.Zero;
        // Friends 999 or more away are ignored. This fish must not be in the list: its own
        // distance of 0 would win and give a zero result.
        float best = 999f;
        var to = Vector3.Zero;
        foreach (var f in friends)
        {
            var d = f.transform.position - transform.position;
            float len = d.Length();
            if (len >= best) continue;
            best = len;
            to = d;
        }
        return to.LengthSquared() > 0f ? Vector3.Normalize(to) * 30f : Vector3.Zero;
    }

    /// <summary>The friends' mean heading, times 30 (zero without friends).</summary>
    public Vector3 KeepFriendsVelocity(List<FishBehavior> friends)
    {
        if (friends.Count == 0) return Vector3.Zero;
        var sum = Vector3.Zero;
        foreach (var f in friends) sum += f.transform.forward;
        // Opposite headings can cancel to zero, which has no direction to normalize.
        return sum.LengthSquared() > 0f ? Vector3.Normalize(sum / friends.Count) * 30f : Vector3.Zero;
    }

    /// <summary>
    /// Points from the fish towards the hero's sampled position, the opposite way to the heading
    /// Escape builds on.
    /// </summary>
    public Vector3 EscapeVector() => playerPos - transform.position;
}
