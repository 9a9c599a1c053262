using Engine;
using NS_Actor;

/// <summary>
/// An idle rule for a weapon's own animations: while its wielder runs, walks or stands, every 4 s the weapon plays
/// "Run" or "Stand" at even odds; any other state resets the wait.
/// </summary>
public class MoonActionRule
{
    public const float ActionSeconds = 4f;

    /// <summary>Weapon states: 0 none, 1 run, 2 walk, 3 stand, 4 attack.</summary>
    public int m_lastState;
    public float m_finishTime;

    readonly Func<float> _now;
    readonly RandomStream? _random;

    public MoonActionRule() : this(static () => Time.time, null) { }

    /// <summary>A rule on its own clock and random draws (tests).</summary>
    public MoonActionRule(Func<float> now, RandomStream? random)
    {
        _now = now;
        _random = random;
    }

    public static bool IsIdleState(int state) => state is 1 or 2 or 3;

    public void Update(IActor? actor, int weaponState)
    {
        if (IsIdleState(weaponState))
        {
            float now = _now();
            if (now >= m_finishTime || !IsIdleState(m_lastState))
            {
                int draw = _random?.Range(0, 2) ?? Engine.Random.Range(0, 2);
                actor?.weaponCtrl?.m_animator?.Play(draw == 0 ? "Run" : "Stand");
                m_finishTime = now + ActionSeconds;
            }
        }
        else m_finishTime = 0f;
        m_lastState = weaponState;
    }
}
