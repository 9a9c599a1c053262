/*
 * Checks the two halves of face building: moving single face bones by slider values, and lending
 * whole face models to a role. The bone tests load table rows, take a fresh FaceBoneControl and
 * change a nose whose resting pose is known, so the result can be worked out by hand. The lending
 * test puts a ShapeSource behind FaceShapePool, lets a FaceShapeComp borrow a model and give it
 * back, and follows the parts as they move between the two trees. Both trees come from Model, so
 * the same names and paths exist in each.
 */
using dataconfig;
using Engine;
using Game.Tests.dataconfig;
using Xunit;

namespace Game.Tests.presentation.face;

public class FaceBoneControlTests
{
    /// <summary>
    /// Table values are thousandths: 20 is 0.02 units, 30000 is 30 degrees and 200 is 0.2 of scale.
    /// </summary>
    const string Nose = "BoneID=1 ModelId=1 BoneName=nose PosMax=[20,0,0] PosMin=[-20,0,0] RotaMax=[0,30000,0] RotaMin=[0,-30000,0] ScaleMax=[200,200,200] ScaleMin=[-200,-200,-200]";

    /// <summary>A head with a nose turned 90° about z, so that its own x runs along the head's y.</summary>
    static (GameObject head, Transform nose) Head()
    {
        var head = new GameObject("head");
        var nose = new GameObject("nose").transform;
        nose.SetParent(head.transform, false);
        nose.localPosition = new Vector3(0, 1, 0);
        // The quarter turn separates the bone's own axes from the parent's: +0.02 along its own x
        // must end at (0, 1.02, 0), not (0.02, 1, 0).
        nose.localRotation = Rotation.Euler(0, 0, 90);
        return (head, nose);
    }

    /// <summary>
    /// Loads the rows before dropping the old instance, so that the control handed out next works
    /// from these rows and not from ranges an earlier test left.
    /// </summary>
    static FaceBoneControl Control(FaceKit kit, params string[] bones)
    {
        kit.Tables.LoadRows(typeof(facetype), "Type=1 path=head01", "Type=2 path=head02");
        kit.Tables.LoadRows(typeof(bone), bones);
        FaceBoneControl.ResetInstance();
        return FaceBoneControl.GetInstance();
    }

    /// <summary>
    /// Columns are the property, the x, y and z sliders, and the expected result, whose first
    /// letter picks the check. A slider runs from 0 (minimum) to 1 (maximum), and -1 leaves that
    /// axis alone. For example 0.75 between -30 and 30 degrees is -30 + 0.75 * 60 = 15.
    /// </summary>
    public static TheoryData<FaceBonePropertyEnum, float, float, float, string> Examples => new()
    {
        // ±0.02 along the nose's own x (the head's y); 0.5 is the neutral pose
        { FaceBonePropertyEnum.Position, 1f, -1f, -1f, "p 0,1.02,0" },
        { FaceBonePropertyEnum.Position, 0.5f, -1f, -1f, "p 0,1,0" },
        { FaceBonePropertyEnum.Position, 0f, -1f, -1f, "p 0,0.98,0" },
        // 15° about y laid on the neutral rotation in the parent's space
        { FaceBonePropertyEnum.Rotation, -1f, 0.75f, -1f, "r 15" },
        // +0.2 on x only: the other axes say -1
        { FaceBonePropertyEnum.Scale, 1f, -1f, -1f, "s 1.2,1,1" },
    };

    [Theory]
    [MemberData(nameof(Examples))]
    public void ASliderValuePicksAPointOfTheBonesRangeAroundItsNeutralPose(FaceBonePropertyEnum property, float x, float y, float z, string expected)
    {
        using var kit = new FaceKit();
        var control = Control(kit, Nose);
        var (head, nose) = Head();
        // Taken before the change, because the expected rotation is built on the resting one.
        var neutral = nose.localRotation;
        control.ChangeBoneProperty(x, y, z, 1, property, 1, head);
        switch (expected[0])
        {
            case 'p':
                // Skips the letter and the space, then reads the three coordinates.
                var p = expected[2..].Split(',').Select(float.Parse).ToArray();
                Assert.True(Vector3.Distance(new Vector3(p[0], p[1], p[2]), nose.localPosition) < 1e-5f, nose.localPosition.ToString());
                break;
            case 'r':
                // The angle is fixed here and not read from the expected text, as is the scale
                // below, so a new rotation or scale row needs these checks changed too.
                // Multiplying from the left turns the bone about the parent's y axis.
                var want = Rotation.Euler(0, 15, 0) * neutral;
                // A quaternion and its negative are the same rotation, hence the absolute value.
                Assert.True(Math.Abs(Quaternion.Dot(want, nose.localRotation)) > 0.99999f, nose.localRotation.ToString());
                break;
            case 's':
                Assert.True(Vector3.Distance(new Vector3(1.2f, 1, 1), nose.localScale) < 1e-5f, nose.localScale.ToString());
                break;
        }
    }

    [Fact]
    public void ASingleValueMakesAPropertyUnadjustableAndFaceTypesKeepTheirOwnState()
    {
        using var kit = new FaceKit();
        var control = Control(kit, Nose, "BoneID=2 ModelId=1 BoneName=chin PosMax=[10,10,10] PosMin=[-10,-10,-10] ScaleMax=[1] ScaleMin=[1]",
            "BoneID=1 ModelId=2 BoneName=nose PosMax=[40,0,0] PosMin=[-40,0,0]");
        // The keys are face type, bone and property, with 1 for position and 3 for scale. The
        // chin's scale columns hold one value instead of three, so it gets no scale entry, while
        // its position stays adjustable.
        Assert.False(control.rangeValueDic[1][2].ContainsKey(3));
        Assert.True(control.rangeValueDic[1][2].ContainsKey(1));
        // a bone of two face types has a range per face type
        Assert.Equal(0.04f, control.rangeValueDic[2][1][1].maxRange.X, 5);
        var (head, nose) = Head();
        control.ChangeBoneProperty(1f, -1f, -1f, 1, FaceBonePropertyEnum.Position, 2, head);
        // Only face type 2 was changed, so type 1 still stands at the neutral 0.5.
        Assert.Equal(0.5f, control.rangeValueDic[1][1][1].curPercent.X);
        Assert.Equal(1.04f, nose.localPosition.Y, 4);

        // an unknown bone and an unconfigured property change nothing
        control.ChangeBoneProperty(1f, 1f, 1f, 9, FaceBonePropertyEnum.Position, 1, head);
        control.ChangeBoneProperty(1f, 1f, 1f, 2, FaceBonePropertyEnum.Scale, 1, head);
        Assert.Equal(1.04f, nose.localPosition.Y, 4);
    }

    [Fact]
    public void ClearingACacheTakesTheNeutralPoseAgainFromTheModelAsItStands()
    {
        using var kit = new FaceKit();
        var control = Control(kit, Nose);
        var (head, nose) = Head();
        control.ChangeBoneProperty(1f, -1f, -1f, 1, FaceBonePropertyEnum.Position, 1, head);
        control.ClearCache(1);
        // Without the clearing, 0.5 would bring the nose back to y = 1.
        control.ChangeBoneProperty(0.5f, -1f, -1f, 1, FaceBonePropertyEnum.Position, 1, head);
        // 0.5 is neutral, and neutral is now where the first change left the bone
        Assert.Equal(1.02f, nose.localPosition.Y, 4);
    }

    [Fact]
    public void FaceShapesAreLentByLevelAndGivenBackIntoTheirModel()
    {
        using var kit = new FaceKit();
        kit.Tables.LoadRows(typeof(facetype), "Type=1 path=head01", "Type=2 path=head02");
        // Level 2 adds a suffix to the configured path, level 0 adds none, and a face type without
        // a row gives an empty path.
        Assert.Equal("Prefabs/Actor/Player/head02_lod02", FaceShapePool.GetBaseFaceShapePathByID(2, 2));
        Assert.Equal("Prefabs/Actor/Player/head02", FaceShapePool.GetBaseFaceShapePathByID(2, 0));
        Assert.Equal("", FaceShapePool.GetBaseFaceShapePathByID(7, 0));

        var source = new ShapeSource();
        FaceShapePool.Source = source;
        var role = Model("role");
        // Fetched now because it cannot be found by name once the part is destroyed; the engine
        // object then counts as false.
        var ownFace = role.transform.Find("face")!;
        var comp = role.AddComponent<FaceShapeComp>();
        comp.SetFaceType(2, 1);
        // the role's own parts are gone; the borrowed ones hang in the role
        Assert.False(ownFace);
        var shape = source.Made.Single();
        Assert.Equal("Prefabs/Actor/Player/head02_lod01", source.Paths.Single());
        Assert.Same(role.transform, comp.curRefData!.faceMeshRoot!.parent);
        Assert.Same(role.transform.Find(FaceMoudelRefData.ShortHeadPath), comp.curRefData.BHeadRoot!.parent);
        Assert.True(FaceShapePool.Instance.CheckRef(comp.curRefData));
        var faceSmr = comp.curRefData.faceMeshRoot.Find("face01")!.GetComponent<SkinnedMeshRenderer>()!;
        // The borrowed mesh must follow the role's skeleton, so its bones are swapped for those of
        // the same name in the role. Otherwise it would stay tied to the pooled model's neck.
        Assert.Same(role.transform.Find("Bip001 Neck"), faceSmr.rootBone);
        Assert.Same(role.transform.Find("Bip001 Neck"), faceSmr.bones[0]);
        // the eye mesh follows the borrowed face bones' eyeball root
        var eyeSmr = comp.curRefData.faceMeshRoot.Find("eye01")!.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(comp.curRefData.BHeadRoot.Find(FaceMoudelRefData.EyeBallPath), eyeSmr.rootBone);
        Assert.Same(role.transform, comp.curRefData.additionMesh!.Single().parent);

        // The same face type and level again must not load a second model.
        comp.SetFaceType(2, 1);
        Assert.Single(source.Made);

        comp.ReturnCurFaceShape();
        // the parts are back in the pooled model, which went back to the cache
        Assert.NotNull(shape.transform.Find("face"));
        Assert.NotNull(shape.transform.Find(FaceMoudelRefData.ShortHeadPath + "/B_head"));
        // The bones are swapped back as well, so the returned model no longer depends on the role.
        Assert.Same(shape.transform.Find("Bip001 Neck"), shape.transform.Find("face/face01")!.GetComponent<SkinnedMeshRenderer>()!.rootBone);
        Assert.Equal(new[] { "Prefabs/Actor/Player/head02_lod01" }, source.Returned);
        Assert.Empty(FaceShapePool.Instance.faceShapeRootDic);
        Assert.False(FaceShapePool.Instance.CheckRef(null));
    }

    /// <summary>A role with a neck, head, face bone tree, a face node with its mesh and an extra scar mesh.</summary>
    static GameObject Model(string name)
    {
        // The names must match the paths the face code searches for, and the eyeball chain must
        // hang below B_head because its path is looked up from there.
        var root = new GameObject(name);
        var neck = Child(root.transform, "Bip001 Neck");
        var head = Child(neck, "Bip001 Head");
        var bHead = Child(head, "B_head");
        Child(Child(Child(bHead, "eye_brow_l"), "eye_l"), "B_eyeball_l");
        var face = Child(root.transform, "face");
        var smr = Child(face, "face01").gameObject.AddComponent<SkinnedMeshRenderer>();
        smr.bones = new Transform?[] { neck };
        Child(face, "eye01").gameObject.AddComponent<SkinnedMeshRenderer>();
        // The one node that ends up in additionMesh, which the test expects to hold a single
        // entry.
        Child(root.transform, "leihen01");
        return root;
    }

    static Transform Child(Transform parent, string name)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }

    /// <summary>
    /// Builds a new model per request and records every path, so the lists show how often the pool
    /// really loaded or returned something.
    /// </summary>
    sealed class ShapeSource : IFaceShapeSource
    {
        public readonly List<GameObject> Made = new();
        public readonly List<string> Paths = new(), Returned = new();

        public GameObject? GetSync(string path)
        {
            Paths.Add(path);
            var m = Model("shape" + Made.Count);
            Made.Add(m);
            return m;
        }

        /// <summary>
        /// Only notes the path and leaves the model alive, so the test can still inspect its parts
        /// afterwards.
        /// </summary>
        public void Return(string path, GameObject model) => Returned.Add(path);
    }
}
