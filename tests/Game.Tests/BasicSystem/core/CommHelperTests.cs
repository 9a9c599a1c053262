/*
 * Pins the small shared helpers: file names, near-zero tests, chance rolls, object ids, the ground
 * ray and the table of shared variables. Most are called directly with boundary values; the ground
 * cast goes through a fake physics hook that records the ray it was asked for. The core is reset
 * around each test because hooks and shared variables are static.
 */
using Fixtures;
using Xunit;

namespace Game.Tests.BasicSystem.core;

public sealed class CommHelperTests : IDisposable
{
    public CommHelperTests() => GameKit.ResetCore();

    public void Dispose() => GameKit.ResetCore();

    /// <summary>
    /// Only dots after the last slash count, and only the last of them is cut at: panel.main.asset
    /// gives panel.main, while the dot in the folder a.b is left alone.
    /// </summary>
    [Theory]
    [InlineData("ui/panel.main.asset", "panel.main")]
    [InlineData("a.b/c", "c")]
    [InlineData("plain", "plain")]
    [InlineData("file.txt", "file")]
    [InlineData("dir/", "")]
    public void PureFileName(string path, string name) => Assert.Equal(name, CommHelper.GetPureFileNameWithouExt(path));

    [Fact]
    public void NumericHelpers()
    {
        // The zero band includes its lower bound and excludes its upper one. The double version
        // uses the float 1e-6 widened to double, 9.999999974752427e-7, hence the odd literals
        // below.
        Assert.True(CommHelper.IsFloatZero(-1e-6f));
        Assert.False(CommHelper.IsFloatZero(1e-6f));
        Assert.True(CommHelper.IsFloatZero(9e-7f));
        Assert.True(CommHelper.IsDoubleZero(9.9999999e-7));
        Assert.False(CommHelper.IsDoubleZero(9.999999974752427e-7));
        Assert.True(CommHelper.IsDoubleZero(-9.999999974752427e-7));
        // The third argument is held within the first two: 1 becomes 5, 99 becomes 10 and 7 stays.
        Assert.Equal(new long[] { 5, 10, 7 }, new[] { CommHelper.RandLongVal(5, 10, 1), CommHelper.RandLongVal(5, 10, 99), CommHelper.RandLongVal(5, 10, 7) });
        Assert.Equal(0.017453292f * 90f, CommHelper.AngleToRadian(90f));
        Assert.Equal(57.29578f, CommHelper.RadianToAngle(1f));
        Assert.False(CommHelper.IsExecutable(0f));
        Assert.False(CommHelper.IsExecutable(-1f));
        Assert.True(CommHelper.IsExecutable(1f));
        Assert.True(CommHelper.IsStringExistsInArray("b", new[] { "a", "b" }));
        Assert.False(CommHelper.IsStringExistsInArray("B", new[] { "a", "b" }));
        Assert.False(CommHelper.IsStringExistsInArray("a", null!));
        Assert.False(CSMacroSys.GetStateByStr("IS_LITTLE_APK"));
        Assert.Equal(("Zorv", "Zorv_", 1), (Const.AppName, Const.AppPrefix, Const.TimerInterval));
    }

    [Fact]
    public void IsExecutableFollowsTheRate()
    {
        using var e = new TestEngine();
        int hits = Enumerable.Range(0, 4000).Count(_ => CommHelper.IsExecutable(0.25f));
        // 1000 hits are expected with a deviation of about 27, so a margin of 150 makes a chance
        // failure very unlikely.
        Assert.InRange(hits, 850, 1150);
    }

    [Fact]
    public void ObjectIdsCountUpFromTheBase()
    {
        var first = CommHelper.GenerateGOID();
        Assert.Equal(first + 1, CommHelper.GenerateGOID());
        Assert.True(first > 0x10000000u);
    }

    sealed class Ground : IPhysicsRaycast
    {
        public (Vector3 origin, Vector3 dir, float dist, int mask) Asked;
        public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out Vector3 hitPoint)
        {
            Asked = (origin, direction, maxDistance, layerMask);
            hitPoint = new Vector3(origin.X, 2f, origin.Z);
            return true;
        }
    }

    [Fact]
    public void CastOntoGroundAsksFromAboveForTheWalkableLayer()
    {
        using var e = new TestEngine();
        var pos = Vector3.One;
        // With no physics hook set the cast fails and must leave the caller's position untouched.
        Assert.False(CommHelper.CastPositionOntoGround(new Vector3(1, 5, 3), ref pos));
        Assert.Equal(Vector3.One, pos);
        Engine.LayerMask.SetLayerName(9, "Collider_Walk");
        var g = new Ground();
        CoreHooks.Physics = g;
        Assert.True(CommHelper.CastPositionOntoGround(new Vector3(1, 5, 3), ref pos));
        Assert.Equal(new Vector3(1, 2, 3), pos);
        // The ray starts 150 above the point, 5 + 150 = 155, and runs 300 down, so it also reaches
        // ground 150 below.
        Assert.Equal((new Vector3(1, 155, 3), -Vector3.UnitY, 300f, 1 << 9), g.Asked);
        // Layer names are static, so the name is taken back.
        Engine.LayerMask.SetLayerName(9, "");
    }

    [Fact]
    public void SharedVariables()
    {
        Global.AddValue("a", 1);
        Assert.Throws<ArgumentException>(() => Global.AddValue("a", 2));
        Assert.Equal(1, Global.GetValue("a"));
        Assert.Null(Global.GetValue("b"));
        Global.RemoveValue("a");
        Assert.Null(Global.GetValue("a"));
    }
}
