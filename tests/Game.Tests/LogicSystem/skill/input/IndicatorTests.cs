/*
 * Checks three separate parts of skill input. Aims are stored in SkillIndicatorMgr and looked up
 * by actor and skill; the SkillInstructionControl setters run from a table of expected property
 * texts, which Read rebuilds from the material; and NormalAssist passes an attack value to an
 * animator parameter until its time runs out. The tests share no state of their own, and each
 * builds its own kit or engine.
 */
using Engine;
using Fixtures;
using Game.Tests.LogicSystem.actor;
using NS_Actor;
using NS_SkillSys;
using Xunit;

namespace Game.Tests.LogicSystem.skill.input;

/// <summary>Range-indicator aims by actor and pressed skill, the indicator material's setters, and the attack-input value of the animator.</summary>
public sealed class IndicatorTests
{
    [Fact]
    public void An_aim_belongs_to_its_actor_and_is_found_under_the_pressed_skill()
    {
        using var kit = new SkillKit();
        var hero = kit.Actor(1);
        var other = kit.Actor(2);
        var aims = SkillIndicatorMgr.Instance;
        // The arguments are actor, skill, direction and position; the last two come back as Dir
        // and Pos.
        aims.SetSkillIndicator(1, 10, new Vector3(1, 0, 0), new Vector3(2, 0, 3));
        // another actor's clear leaves it; another actor's aim for the same skill replaces it
        aims.ClearSkillIndicator(2, 10);
        // Only m_oriSkillID is set, which shows that the lookup goes by that id.
        var substituted = new SkillInfo { m_oriSkillID = 10 };
        Assert.Equal(new Vector3(2, 0, 3), aims.GetSkillIndicatorInfo(hero, substituted)!.Pos);
        aims.SetSkillIndicator(2, 10, new Vector3(0, 0, 1), Vector3.Zero);
        // One aim is held per skill id, so actor 2's aim has displaced the hero's and the hero
        // finds none.
        Assert.Null(aims.GetSkillIndicatorInfo(hero, substituted));
        Assert.Equal(new Vector3(0, 0, 1), aims.GetSkillIndicatorInfo(other, substituted)!.Dir);
        // A null skill gives null even while this actor has an aim stored.
        Assert.Null(aims.GetSkillIndicatorInfo(other, null));
        aims.ClearSkillIndicator(2, 10);
        Assert.Null(aims.GetSkillIndicatorInfo(other, substituted));
    }

    // (setter, the values it writes by property) with the zero denominators writing 0
    public static TheoryData<string, Action<MeshRenderer>, string> Setters => new()
    {
        { "alpha", r => SkillInstructionControl.EnableDetect(r, 0.4f), "_Gradient=0.4" },
        { "no detect", r => SkillInstructionControl.DisableDetect(r), "_Gradient=1" },
        { "scale", r => SkillInstructionControl.SetScaleVal(-2f, r), "_Scale=0" },
        { "tint", r => SkillInstructionControl.SetTintColor(r, new Color(1, 0, 0, 1)), "_EnableTint=1 _Tint=1,0,0,1" },
        { "tint back", r => SkillInstructionControl.SetColorBack(r), "_EnableTint=0 _Tint=1,1,1,1" },
        { "arrow", r => SkillInstructionControl.SetArrowLength(3f, r), "_ScaleArrowLine=3" },
        { "rotate", r => SkillInstructionControl.SetArrowRotate(45f, r, 0f, 90f), "_ArrowRotate=0.5" },
        { "rotate 0/0", r => SkillInstructionControl.SetArrowRotate(45f, r, 90f, 90f), "_ArrowRotate=0" },
        { "width", r => SkillInstructionControl.SetArrowWidth(6f, r, 4f), "_ArrowScale=1 _ArrowMaxScale=4" },
        { "width 0", r => SkillInstructionControl.SetArrowWidth(6f, r, 0f), "_ArrowScale=0 _ArrowMaxScale=0" },
        { "circle", r => SkillInstructionControl.SetCicleRadius(1f, r, 4f), "_Radius_M=0.75 _RadiusBound_M=0,2,0,0" },
        { "circle 0", r => SkillInstructionControl.SetCicleRadius(1f, r, 0f), "_Radius_M=0 _RadiusBound_M=0,0,0,0" },
        { "area", r => SkillInstructionControl.SetAreaRadius(r, 3f, 4f), "_Radius_O=0.25 _RadiusBound_O=0,2,0,0" },
        { "offset", r => SkillInstructionControl.SetAreaOffset(r, 0.5f, -1f), "_Offset=0.5,-1,0,0" },
        { "sector", r => SkillInstructionControl.SetSectorRotate(30f, r, 0f, 120f), "_SectorRotate=0.25" },
        { "sector 0", r => SkillInstructionControl.SetSectorRotate(30f, r, 120f, 120f), "_SectorRotate=0" },
        { "arc", r => SkillInstructionControl.SetSectorArcLength(90f, r, 0f, 360f), "_SectorArc=0.75" },
        { "arc 0", r => SkillInstructionControl.SetSectorArcLength(90f, r, 0f, 0f), "_SectorArc=0" },
    };

    /// <summary>
    /// Turns a property into the text form used in the table, choosing the getter by name. A new
    /// colour or vector property needs its own case here, or it would be read as a float.
    /// </summary>
    static string Read(Material m, string name)
    {
        int id = Shader.PropertyToID(name);
        if (name is "_Tint") { var c = m.GetColor(id); return $"{c.r:0.##},{c.g:0.##},{c.b:0.##},{c.a:0.##}"; }
        // The prefix takes in _RadiusBound_M and _RadiusBound_O but leaves _Radius_M and _Radius_O
        // to the float case.
        if (name.StartsWith("_RadiusBound") || name == "_Offset") { var v = m.GetVector(id); return $"{v.X:0.##},{v.Y:0.##},{v.Z:0.##},{v.W:0.##}"; }
        return m.GetFloat(id).ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Some rows worked out: rotating 45 in the range 0 to 90 gives 0.5; a circle of radius 1 with
    /// maximum 4 gives 1 - 1/4 = 0.75 and a bound of 4/2 = 2; an arc of 90 in 0 to 360 gives 1 -
    /// 0.25 = 0.75. A width of 6 over 4 is held at 1, and a scale of -2 at 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Setters))]
    public void The_indicator_setters_write_the_shared_material(string what, Action<MeshRenderer> set, string expected)
    {
        using var e = new TestEngine();
        var r = new GameObject("indicator " + what).AddComponent<MeshRenderer>();
        // The values are read back from this same material, so a setter that wrote to a
        // per-renderer copy would fail.
        r.sharedMaterial = new Material((Shader?)null);
        set(r);
        // The expected text also says what to read: "_EnableTint=1 _Tint=1,0,0,1" yields the two
        // names, whose current values are joined in the same order. Properties not named in the
        // row are not checked.
        var got = string.Join(' ', expected.Split(' ').Select(p => p.Split('=')[0]).Select(n => n + "=" + Read(r.sharedMaterial!, n)));
        Assert.Equal(expected, got);
        // no renderer: nothing happens
        set(null!);
    }

    [Fact]
    public void An_attack_input_of_10_falls_back_to_0_after_three_quarters_of_a_second()
    {
        using var kit = new SkillKit();
        var hero = kit.Actor(1);
        var model = new GameObject("model");
        model.transform.SetParent(hero.gameObject!.transform, false);
        hero.m_modelObj = model;
        var controller = new AnimatorController();
        // The controller has to declare the integer parameter for the animator to hold the value
        // read below.
        controller.parameters.Add(new AnimatorControllerParameter { name = NormalAssist.AtkType, type = AnimatorControllerParameterType.Int });
        var animator = model.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        var assist = new NormalAssist();
        // Init comes after the model and its animator are in place on the hero.
        assist.Init(hero);
        assist.InputFire = 10;
        var seen = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // Time moves before the value is processed, so the first sample is at 0.1 s, the
            // seventh at 0.7 s (still 10) and the eighth at 0.8 s, past the limit.
            kit.Engine.Step();
            assist.InputProcess();
            seen.Add(animator.GetInteger(NormalAssist.AtkType));
        }
        // 0.1 s a frame: 10 while the 0.75 s run, then 0
        Assert.Equal(new[] { 10, 10, 10, 10, 10, 10, 10, 0, 0 }, seen);
        // After ForbinState(false) a new attack input of 1 must not reach the animator, which
        // stays at the 0 left by the loop.
        assist.ForbinState(false);
        assist.InputFire = 1;
        kit.Engine.Step();
        assist.InputProcess();
        Assert.Equal(0, animator.GetInteger(NormalAssist.AtkType));
    }
}
