/*
 * Pins down how ReportDirection.Fill turns a direction vector and a move state into an integer
 * Triple, and how that Triple looks once serialized. The theory checks the numbers for a new
 * record, the first fact checks the form without a state and the reuse of a held record, and the
 * last fact puts filled records into three report messages and compares their whole encodings.
 */
using cs;
using Xunit;
using static Game.Tests.protocol.MapView.MapViewGoldenTests;

namespace Game.Tests.protocol.MapView;

/// <summary>The direction records of the position reports: the direction × 100, with a move state in y while the
/// hero's vertical movement is off.</summary>
public class ReportDirectionTests
{
    /// <summary>
    /// Columns are case name, direction, state, yMove and the expected (x, y, z). With yMove false
    /// the state replaces y unscaled, so y 0.3 with state 2 gives 2; with yMove true it gives 30.
    /// The last row tells truncation from rounding: -0.019 becomes -1.9 and then -1, where rounding
    /// would give -2.
    /// </summary>
    public static TheoryData<string, Vector3, int, bool, (int, int, int)> States => new()
    {
        { "begin state while vertical movement is off", new Vector3(0, 0.3f, 1), 2, false, (0, 2, 100) },
        { "the direction's y while it is on", new Vector3(0, 0.3f, 1), 2, true, (0, 30, 100) },
        { "stop state at the end of a move", new Vector3(-1, 0, 0), 1, false, (-100, 1, 0) },
        { "no state (-1) is a state too", new Vector3(0.5f, 0.9f, 0.5f), -1, false, (50, -1, 50) },
        { "direction only (8)", new Vector3(0, -1, 0), 8, false, (0, 8, 0) },
        { "components truncate toward zero", new Vector3(-0.019f, 0.999f, 0.0199f), 3, true, (-1, 99, 1) },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_move_state_takes_the_place_of_y_only_while_vertical_movement_is_off(string name, Vector3 direction, int state, bool yMove, (int, int, int) expected)
    {
        // Passing null makes Fill create the record, so nothing left from an earlier call can hide
        // a component it did not write.
        var t = ReportDirection.Fill(null, direction, state, yMove);
        Assert.True(expected == (t.x, t.y, t.z), $"{name}: {(t.x, t.y, t.z)}");
    }

    [Fact]
    public void The_plain_form_keeps_y_and_an_existing_record_is_filled_in_place()
    {
        // The nines match no expected value, so a component that Fill leaves untouched shows up.
        var held = new Triple { x = 9, y = 9, z = 9 };
        Assert.Same(held, ReportDirection.Fill(held, new Vector3(0, 0.3f, 1)));
        Assert.Equal((0, 30, 100), (held.x, held.y, held.z));
        Assert.Same(held, ReportDirection.Fill(held, Vector3.Zero, 3, yMove: false));
        Assert.Equal((0, 3, 0), (held.x, held.y, held.z));
    }

    [Fact]
    public void Reports_filled_through_the_rule_give_the_quoted_bytes()
    {
        // The hero's first report of a move: begin state in y.
        var hero = new CSReportHeroLocation { MapID = 1001 };
        // The result is assigned back because Fill returns a new record when it is given null and
        // the same one otherwise.
        hero.Direct = ReportDirection.Fill(hero.Direct, new Vector3(0, 0.4f, 1), 2, yMove: false);
        hero.Pos = ReportDirection.Fill(hero.Pos, new Vector3(10, 0, 20));
        // Triple components are zigzag varints: state 2 is 04, 100 is C8 01 and 1000 is D0 0F.
        // MapID is a plain varint, so 1001 is E9 07.
        Assert.Equal(Convert.FromHexString("0A070800100418C801120808D00F100018A01F280038E907"), CSReportHeroLocation.SerializeToBytes(hero));

        // A beast moved for another player, in the beast-move state.
        var beast = new CSMultyBeastPosReport.BeastPosInfo { ActorID = Id(0, 300) };
        beast.Pos = ReportDirection.Fill(null, new Vector3(0.1f, 0, 0.2f));
        beast.Dir = ReportDirection.Fill(null, new Vector3(0, 0.7f, -1), 6, yMove: false);
        var report = new CSMultyBeastPosReport { PosInfoList = [beast], MasterID = Id(0, 77) };
        // Zigzag maps -100 to 199, hence C7 01 for z, and state 6 to 0C.
        Assert.Equal(Convert.FromHexString("0A180A05080010AC021206081410001828" + "1A070800100C18C701" + "12040800104D"),
            CSMultyBeastPosReport.SerializeToBytes(report));

        // An AI player moving with its beast.
        var ai = new CSAIPlayerAndFightBeastReport { RoleID = Id(0, 9), Pos = new Triple() };
        ai.Direct = ReportDirection.Fill(ai.Direct, new Vector3(1, 0.25f, 0), 7, yMove: false);
        Assert.Equal(Convert.FromHexString("0A0408001009120708C801100E18001A06080010001800"), CSAIPlayerAndFightBeastReport.SerializeToBytes(ai));
    }
}
