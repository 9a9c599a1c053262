using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;
using SharpGLTF.Transforms;

// SampleHero <content folder>
// Writes the sample hero's model "actors/hero100000.glb": a figure of a few boxes skinned to bones named as the
// actors' body points, with the meshes "body", "hair" and "face" and the clips "Stand", "Run", "Attack01", "Hit" and "Death", the seated
// "hudong_sit" and the princess hug's "hug_hold" (the carrier) and "hug_carried".
// Beside the part prefabs it writes two replacement parts on the same skeleton: a second body (a long blue robe) and
// a long hair, and the character creator's sample head "prefabs/actor/player/face/head01.glb": a "face" node holding
// the face (a box whose front carries the whole face texture), the eyes and the brows, skinned to named face bones
// below "Bip001 Head". Sample content, made here so that it can be made again; the prefabs and the controller beside
// it are written by hand. The sample monster "actors/monster200002.glb" is the sample wolf: a grey four-legged
// figure of boxes on a skeleton of its own, with the clips "Stand", "Walk", "Run" (a trot), "Bite" (the head lunges
// and the jaw snaps shut at half time, when the bite lands), "Hit" and "Death" (it falls on its side and lies still).
// The sample divine beast "actors/beast600001.glb" is the hero's figure in purple with the clips "Stand", "Run",
// "Death" (it falls on its back) and "Hit", and the sample pet "actors/pet700001.glb" the figure in
// white with "Stand", "Run" and its cute hop "maimeng" (the pet's prefab shrinks it).
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SampleHero <content folder>");
    return 2;
}
var part = Path.Combine(args[0], "prefabs", "actor", "player", "part");
foreach (var (file, kind) in new[]
{
    (Path.Combine(args[0], "actors", "hero100000.glb"), "hero"),
    (Path.Combine(args[0], "actors", "monster200002.glb"), "wolf"),
    (Path.Combine(args[0], "actors", "beast600001.glb"), "beast"),
    (Path.Combine(args[0], "actors", "pet700001.glb"), "pet"),
    (Path.Combine(part, "body", "body02.glb"), "body02"),
    (Path.Combine(part, "hair", "hair02.glb"), "hair02"),
    (Path.Combine(args[0], "prefabs", "actor", "player", "face", "head01.glb"), "head01"),
    (Path.Combine(args[0], "prefabs", "actor", "player", "face", "head02.glb"), "head02"),
    (Path.Combine(args[0], "prefabs", "actor", "player", "face", "hair_short01.glb"), "hair_short01"),
    (Path.Combine(args[0], "prefabs", "actor", "player", "face", "hair_long01.glb"), "hair_long01"),
})
{
    Directory.CreateDirectory(Path.GetDirectoryName(file)!);
    File.WriteAllBytes(file, HeroModel.Build(kind));
    Console.WriteLine("SampleHero: wrote " + Path.GetFullPath(file));
}
return 0;

static class HeroModel
{
    sealed class Part
    {
        public readonly List<Vector3> Pos = new();
        public readonly List<Vector3> Nrm = new();
        public readonly List<ushort> Joints = new();
        public readonly List<uint> Idx = new();
        public readonly List<Vector2> Uv = new();

        /// <summary>An axis-aligned box between two corners, every vertex bound to one joint; with
        /// <paramref name="frontUv"/> its front (+Z) face spans the whole texture, the other faces one skin spot.</summary>
        public void Box(Vector3 lo, Vector3 hi, int joint, bool frontUv = false)
        {
            Vector3[] n = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
            foreach (var f in n)
            {
                // two axes across the face, wound counter-clockwise seen from outside
                var u = MathF.Abs(f.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(f, u);
                uint start = (uint)Pos.Count;
                var c = (lo + hi) / 2;
                var h = (hi - lo) / 2;
                foreach (var (a, b) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
                {
                    var p = c + (f + a * u + b * v) * h;
                    Pos.Add(p);
                    // glTF's v runs down the image
                    Uv.Add(frontUv && f.Z > 0.5f ? new Vector2((p.X - lo.X) / (hi.X - lo.X), 1 - (p.Y - lo.Y) / (hi.Y - lo.Y)) : new Vector2(0.02f, 0.5f));
                    Nrm.Add(f);
                    Joints.Add((ushort)joint);
                }
                Idx.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
            }
        }
    }

    /// <summary>"hero": the whole figure with its clips; "body02", "hair02": one replacement part on the same skeleton.</summary>
    public static byte[] Build(string kind)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("Scene");
        // the creator's heads have a skeleton of their own
        if (kind is "head01" or "head02") return Head(model, scene, kind == "head02");
        if (kind is "hair_short01" or "hair_long01") return HeadHair(model, scene, kind == "hair_long01");
        if (kind == "wolf") return Wolf(model, scene);
        var joints = new List<Node>();
        Node Bone(Node parent, string name, float x, float y, float z) => Joint(joints, parent, name, x, y, z);

        // body points: positions relative to the parent, metres, +Y up, the figure facing +Z
        var root = scene.CreateNode("zhongxin");
        joints.Add(root);
        var pelvis = Bone(root, "Bip001 Pelvis", 0, 0.95f, 0);
        var thighL = Bone(pelvis, "Bip001 L Thigh", 0.11f, -0.05f, 0);
        var footL = Bone(thighL, "Bip001 L Foot", 0, -0.8f, 0);
        var thighR = Bone(pelvis, "Bip001 R Thigh", -0.11f, -0.05f, 0);
        var footR = Bone(thighR, "Bip001 R Foot", 0, -0.8f, 0);
        var spine = Bone(pelvis, "Bip001 Spine", 0, 0.1f, 0);
        var spine1 = Bone(spine, "Bip001 Spine1", 0, 0.25f, 0);
        var head = Bone(spine1, "Bip001 Head", 0, 0.33f, 0);
        Bone(head, "E_top", 0, 0.35f, 0);
        Bone(spine1, "back_R001", 0, 0.15f, -0.15f);
        var armL = Bone(spine1, "Bip001 L Forearm", 0.26f, 0.28f, 0);
        var handL = Bone(armL, "Bip001 L Hand", 0, -0.55f, 0);
        Bone(handL, "hand_L", 0, -0.06f, 0);
        var armR = Bone(spine1, "Bip001 R Forearm", -0.26f, 0.28f, 0);
        var handR = Bone(armR, "Bip001 R Hand", 0, -0.55f, 0);
        var hR = Bone(handR, "hand_R", 0, -0.06f, 0);
        Bone(hR, "E_weapon", 0, -0.05f, 0.05f);
        Bone(pelvis, "waist_L", 0.2f, 0, 0);
        Bone(pelvis, "waist_R", -0.2f, 0, 0);
        int J(Node n) => joints.IndexOf(n);

        var body = new Part();
        body.Box(new(-0.17f, 0.85f, -0.11f), new(0.17f, 1.05f, 0.11f), J(pelvis));
        body.Box(new(-0.2f, 1.05f, -0.12f), new(0.2f, 1.58f, 0.12f), J(spine1));
        body.Box(new(0.2f, 0.85f, -0.06f), new(0.32f, 1.55f, 0.06f), J(armL));
        body.Box(new(-0.32f, 0.85f, -0.06f), new(-0.2f, 1.55f, 0.06f), J(armR));
        body.Box(new(0.21f, 0.72f, -0.05f), new(0.31f, 0.85f, 0.05f), J(handL));
        body.Box(new(-0.31f, 0.72f, -0.05f), new(-0.21f, 0.85f, 0.05f), J(handR));
        body.Box(new(0.03f, 0.1f, -0.07f), new(0.19f, 0.86f, 0.07f), J(thighL));
        body.Box(new(-0.19f, 0.1f, -0.07f), new(-0.03f, 0.86f, 0.07f), J(thighR));
        body.Box(new(0.03f, 0f, -0.08f), new(0.19f, 0.1f, 0.16f), J(footL));
        body.Box(new(-0.19f, 0f, -0.08f), new(-0.03f, 0.1f, 0.16f), J(footR));
        var face = new Part();
        face.Box(new(-0.12f, 1.6f, -0.12f), new(0.12f, 1.88f, 0.12f), J(head));
        var hair = new Part();
        hair.Box(new(-0.14f, 1.84f, -0.15f), new(0.14f, 1.95f, 0.14f), J(head));
        hair.Box(new(-0.14f, 1.62f, -0.15f), new(0.14f, 1.84f, -0.1f), J(head));

        var skin = BindSkin(model, joints);
        if (kind == "body02")
        {
            // a long robe: the chest and a skirt to the knees, sleeves, the legs and feet below
            var robe = new Part();
            robe.Box(new(-0.2f, 0.55f, -0.14f), new(0.2f, 1.05f, 0.14f), J(pelvis));
            robe.Box(new(-0.22f, 1.05f, -0.13f), new(0.22f, 1.6f, 0.13f), J(spine1));
            robe.Box(new(0.22f, 0.85f, -0.08f), new(0.34f, 1.56f, 0.08f), J(armL));
            robe.Box(new(-0.34f, 0.85f, -0.08f), new(-0.22f, 1.56f, 0.08f), J(armR));
            robe.Box(new(0.21f, 0.72f, -0.05f), new(0.31f, 0.85f, 0.05f), J(handL));
            robe.Box(new(-0.31f, 0.72f, -0.05f), new(-0.21f, 0.85f, 0.05f), J(handR));
            robe.Box(new(0.04f, 0.1f, -0.06f), new(0.17f, 0.55f, 0.06f), J(thighL));
            robe.Box(new(-0.17f, 0.1f, -0.06f), new(-0.04f, 0.55f, 0.06f), J(thighR));
            robe.Box(new(0.03f, 0f, -0.08f), new(0.19f, 0.1f, 0.16f), J(footL));
            robe.Box(new(-0.19f, 0f, -0.08f), new(-0.03f, 0.1f, 0.16f), J(footR));
            Mesh(model, scene, skin, "body02", robe, new Vector4(0.15f, 0.35f, 0.85f, 1));
            return model.WriteGLB().ToArray();
        }
        if (kind == "hair02")
        {
            // long hair: a cap and a tail down the back
            var hair2 = new Part();
            hair2.Box(new(-0.15f, 1.84f, -0.16f), new(0.15f, 1.97f, 0.15f), J(head));
            hair2.Box(new(-0.15f, 1.3f, -0.17f), new(0.15f, 1.84f, -0.11f), J(head));
            Mesh(model, scene, skin, "hair_long", hair2, new Vector4(0.95f, 0.82f, 0.3f, 1));
            return model.WriteGLB().ToArray();
        }
        bool monster = kind == "beast";
        var bodyColour = kind switch
        {
            "beast" => new Vector4(0.55f, 0.25f, 0.78f, 1),
            "pet" => new Vector4(0.92f, 0.92f, 0.88f, 1),
            _ => new Vector4(0.72f, 0.18f, 0.16f, 1),
        };
        Mesh(model, scene, skin, "body", body, bodyColour);
        Mesh(model, scene, skin, "face", face, new Vector4(0.96f, 0.8f, 0.64f, 1));
        Mesh(model, scene, skin, "hair", hair, new Vector4(0.22f, 0.13f, 0.07f, 1));

        // "Stand": the arms swing out and back and the chest breathes, 2 s a loop
        var stand = model.CreateAnimation("Stand");
        stand.CreateRotationChannel(armL, Keys((0, 6), (1, 32), (2, 6)), true);
        stand.CreateRotationChannel(armR, Keys((0, -6), (1, -32), (2, -6)), true);
        stand.CreateRotationChannel(spine1, KeysX((0, 0), (1, 6), (2, 0)), true);
        // "Run": legs and arms swing against each other, 0.8 s a loop
        var run = model.CreateAnimation("Run");
        run.CreateRotationChannel(thighL, KeysX((0, 35), (0.4f, -35), (0.8f, 35)), true);
        run.CreateRotationChannel(thighR, KeysX((0, -35), (0.4f, 35), (0.8f, -35)), true);
        run.CreateRotationChannel(armL, KeysX((0, -40), (0.4f, 40), (0.8f, -40)), true);
        run.CreateRotationChannel(armR, KeysX((0, 40), (0.4f, -40), (0.8f, 40)), true);
        // "Hit": the chest snaps back and recovers, the arms thrown out, 0.5 s
        void Hit()
        {
            var hit = model.CreateAnimation("Hit");
            hit.CreateRotationChannel(spine1, KeysX((0, 0), (0.1f, 20), (0.5f, 0)), true);
            hit.CreateRotationChannel(armL, Keys((0, 6), (0.1f, 40), (0.5f, 6)), true);
            hit.CreateRotationChannel(armR, Keys((0, -6), (0.1f, -40), (0.5f, -6)), true);
        }
        if (monster)
        {
            // "Death": the whole figure falls on its back about its feet over 0.8 s and lies still
            var death = model.CreateAnimation("Death");
            death.CreateRotationChannel(root, KeysX((0, 0), (0.5f, -60), (0.8f, -90), (1.2f, -90)), true);
            Hit();
            return model.WriteGLB().ToArray();
        }
        if (kind == "pet")
        {
            // "maimeng": a little hop with both arms up, 0.6 s
            var cute = model.CreateAnimation("maimeng");
            cute.CreateTranslationChannel(root, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [0.3f] = new(0, 0.3f, 0), [0.6f] = Vector3.Zero }, true);
            cute.CreateRotationChannel(armL, Keys((0, 6), (0.3f, 150), (0.6f, 6)), true);
            cute.CreateRotationChannel(armR, Keys((0, -6), (0.3f, -150), (0.6f, -6)), true);
            return model.WriteGLB().ToArray();
        }
        // "Attack01": the right arm rises forward over 0.3 s and strikes down, the chest turning with it, 0.8 s
        var attack = model.CreateAnimation("Attack01");
        attack.CreateRotationChannel(armR, KeysX((0, 0), (0.3f, -150), (0.5f, -20), (0.8f, 0)), true);
        attack.CreateRotationChannel(spine1, Keys((0, 0), (0.3f, -12), (0.5f, 10), (0.8f, 0)), true);
        Hit();
        // "Death": the whole figure falls on its back about its feet over 0.8 s, the arms thrown out, and lies still
        var fall = model.CreateAnimation("Death");
        fall.CreateRotationChannel(root, KeysX((0, 0), (0.5f, -60), (0.8f, -90), (1.2f, -90)), true);
        fall.CreateRotationChannel(armL, Keys((0, 6), (0.5f, 50), (1.2f, 50)), true);
        fall.CreateRotationChannel(armR, Keys((0, -6), (0.5f, -50), (1.2f, -50)), true);
        // "hudong_sit": seated on a seat half a metre high, the legs straight out in front, held
        var sit = model.CreateAnimation("hudong_sit");
        sit.CreateTranslationChannel(pelvis, new Dictionary<float, Vector3> { [0] = new(0, 0.5f, 0), [1] = new(0, 0.5f, 0) }, true);
        sit.CreateRotationChannel(thighL, KeysX((0, -90), (1, -90)), true);
        sit.CreateRotationChannel(thighR, KeysX((0, -90), (1, -90)), true);
        // "hug_hold": the carrier of a princess hug, both arms held out in front, held
        var hold = model.CreateAnimation("hug_hold");
        hold.CreateRotationChannel(armL, KeysX((0, -75), (1, -75)), true);
        hold.CreateRotationChannel(armR, KeysX((0, -75), (1, -75)), true);
        // "hug_carried": the one carried, lying across the carrier's arms in front of its chest, held
        var carried = model.CreateAnimation("hug_carried");
        carried.CreateTranslationChannel(pelvis, new Dictionary<float, Vector3> { [0] = new(0, 1.05f, 0.45f), [1] = new(0, 1.05f, 0.45f) }, true);
        carried.CreateRotationChannel(pelvis, Keys((0, 90), (1, 90)), true);
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// The creator's head: the skeleton root, the head bone with its face bones (eyeballs, lids, brows, jaw), the
    /// meshes below "face". The head bone's axes are a biped's: its x runs down the neck line (turning about it turns
    /// the face sideways), its y out of the face, its z across. Eyeballs turn sideways about their z; the lids' axes
    /// are the world's, so that turning a lid about z swings it over its eye. The second shape is wider and shorter.
    /// Rotations are written for the importer, which mirrors x.
    /// </summary>
    static byte[] Head(ModelRoot model, Scene scene, bool wide)
    {
        var joints = new List<Node>();
        // x to y, y to z, z to x: after the importer's mirror, x points down and y out of the face
        var headRot = new Quaternion(0.5f, 0.5f, 0.5f, 0.5f);
        var worldRot = new Dictionary<Node, Quaternion>();
        // "at" is the offset from the parent in the model's axes
        Node Bone(Node parent, string name, Vector3 at, Quaternion rot)
        {
            var b = parent.CreateNode(name);
            var parentRot = worldRot.GetValueOrDefault(parent, Quaternion.Identity);
            var toParent = Quaternion.Inverse(parentRot);
            b.LocalTransform = new AffineTransform(null, toParent * rot, Vector3.Transform(at, toParent));
            worldRot[b] = rot;
            joints.Add(b);
            return b;
        }
        var root = scene.CreateNode("zhongxin");
        joints.Add(root);
        // the neck carries the biped axes, so that the head's own rest rotation is none, as the tracking expects
        var neck = Bone(root, "Bip001 Neck", new(0, 1.6f, 0), headRot);
        var head = Bone(neck, "Bip001 Head", Vector3.Zero, headRot);
        // eyeballs turn sideways about their z, which points up
        var eyeRot = new Quaternion(-0.70710677f, 0, 0, 0.70710677f);
        var eyeL = Bone(head, "B_eyeball_l", new(0.07f, 0.1025f, 0.167f), eyeRot);
        var eyeR = Bone(head, "B_eyeball_r", new(-0.07f, 0.1025f, 0.167f), eyeRot);
        // the lids are thin visors along the eye's top (lower: bottom) edge, turning about z, which runs across the
        // face (left lids: to the right, right lids: to the left), so that the closing turn swings them down over
        // the eye; from the front an open lid is a line
        var acrossR = new Quaternion(0, -0.70710677f, 0, 0.70710677f);
        var acrossL = new Quaternion(0, 0.70710677f, 0, 0.70710677f);
        var lidUL = Bone(head, "Boneshangl", new(0.07f, 0.116f, 0.175f), acrossR);
        var lidUR = Bone(head, "Boneshangr", new(-0.07f, 0.116f, 0.175f), acrossL);
        Bone(head, "Bonexial", new(0.07f, 0.089f, 0.175f), acrossR);
        Bone(head, "Bonexiar", new(-0.07f, 0.089f, 0.175f), acrossL);
        var browL = Bone(head, "Bone_Brow_L", new(0.07f, 0.17f, 0.16f), headRot);
        var browR = Bone(head, "Bone_Brow_R", new(-0.07f, 0.17f, 0.16f), headRot);
        var jaw = Bone(head, "Bone_Jaw", new(0, -0.05f, 0.1f), headRot);
        // the hair's own bone, which a hair swap replaces with the new hair's
        var hairRoot = Bone(head, "Hair_Root", new(0, 0.26f, -0.02f), headRot);
        int J(Node n) => joints.IndexOf(n);
        var skin = BindSkin(model, joints);
        // the front is 0.32 m square, so the square face texture is not stretched; the chin box rides on the jaw
        float w = wide ? 0.19f : 0.16f;
        var face = new Part();
        face.Box(new(-0.16f, 1.52f, -0.14f), new(0.16f, 1.84f, 0.16f), J(head), frontUv: true);
        var chin = new Part();
        chin.Box(new(-w * 0.6f, 1.49f, -0.06f), new(w * 0.6f, 1.53f, 0.12f), J(jaw));
        var eye = new Part();
        eye.Box(new(0.045f, 1.69f, 0.16f), new(0.095f, 1.715f, 0.175f), J(eyeL));
        eye.Box(new(-0.095f, 1.69f, 0.16f), new(-0.045f, 1.715f, 0.175f), J(eyeR));
        var lids = new Part();
        lids.Box(new(0.042f, 1.715f, 0.175f), new(0.098f, 1.717f, 0.207f), J(lidUL));
        lids.Box(new(-0.098f, 1.715f, 0.175f), new(-0.042f, 1.717f, 0.207f), J(lidUR));
        var brow = new Part();
        brow.Box(new(0.035f, 1.765f, 0.16f), new(0.105f, 1.777f, 0.17f), J(browL));
        brow.Box(new(-0.105f, 1.765f, 0.16f), new(-0.035f, 1.777f, 0.17f), J(browR));
        var cap = new Part();
        cap.Box(new(-0.165f, 1.82f, -0.15f), new(0.165f, 1.9f, 0.1f), J(hairRoot));
        Mesh(model, scene, skin, "hair", cap, new Vector4(0.2f, 0.14f, 0.1f, 1));
        var holder = scene.CreateNode("face");
        Mesh(model, holder, skin, "face01", face, new Vector4(1, 1, 1, 1));
        Mesh(model, holder, skin, "chin01", chin, wide ? new Vector4(0.86f, 0.7f, 0.6f, 1) : new Vector4(0.9f, 0.74f, 0.64f, 1));
        Mesh(model, holder, skin, "eye01", eye, new Vector4(0.12f, 0.1f, 0.1f, 1));
        Mesh(model, holder, skin, "lid01", lids, new Vector4(0.86f, 0.68f, 0.58f, 1));
        Mesh(model, holder, skin, "brow01", brow, new Vector4(0.25f, 0.16f, 0.1f, 1));
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// A hair for the creator's heads: the heads' skeleton down to "Bip001 Head", the hair bones below it and a mesh
    /// named after the hair, bound to them; the long one has a tail down the back on a second bone.
    /// </summary>
    static byte[] HeadHair(ModelRoot model, Scene scene, bool isLong)
    {
        var joints = new List<Node>();
        var headRot = new Quaternion(0.5f, 0.5f, 0.5f, 0.5f);
        var root = scene.CreateNode("zhongxin");
        joints.Add(root);
        var neck = root.CreateNode("Bip001 Neck");
        neck.LocalTransform = new AffineTransform(null, headRot, new Vector3(0, 1.6f, 0));
        joints.Add(neck);
        var head = neck.CreateNode("Bip001 Head");
        joints.Add(head);
        Node HairBone(Node parent, string name, Vector3 at)
        {
            var b = parent.CreateNode(name);
            b.LocalTransform = new AffineTransform(null, null, Vector3.Transform(at, Quaternion.Inverse(headRot)));
            joints.Add(b);
            return b;
        }
        var top = HairBone(head, isLong ? "Hair_Long_Top" : "Hair_Short_Top", new(0, 0.27f, -0.03f));
        var tail = isLong ? HairBone(top, "Hair_Long_Tail", new(0, -0.2f, -0.14f)) : null;
        int J(Node n) => joints.IndexOf(n);
        var skin = BindSkin(model, joints);
        var part = new Part();
        part.Box(new(-0.17f, 1.82f, -0.16f), new(0.17f, 1.93f, 0.11f), J(top));
        if (tail != null) part.Box(new(-0.15f, 1.45f, -0.2f), new(0.15f, 1.84f, -0.14f), J(tail));
        else part.Box(new(-0.17f, 1.72f, -0.16f), new(-0.16f, 1.82f, 0.05f), J(top));
        string name = isLong ? "hair_long01" : "hair_short01";
        Mesh(model, scene, skin, name, part, isLong ? new Vector4(0.55f, 0.3f, 0.12f, 1) : new Vector4(0.12f, 0.1f, 0.1f, 1));
        return model.WriteGLB().ToArray();
    }

    /// <summary>
    /// The sample wolf: a body on two bones (the hips and the chest), a head with a snout, ears and a jaw of its own,
    /// a tail and four legs hung from the body, facing +Z, about 0.95 m to the ears. The body points the actors look
    /// for are on it: the bar's "E_top" over the head, "back_R001" on the back, the front paws as the hands and the
    /// mouth as the weapon.
    /// </summary>
    static byte[] Wolf(ModelRoot model, Scene scene)
    {
        var joints = new List<Node>();
        Node Bone(Node parent, string name, float x, float y, float z) => Joint(joints, parent, name, x, y, z);
        var root = scene.CreateNode("zhongxin");
        joints.Add(root);
        // world places: the hips at (0, 0.55, -0.25), the chest at (0, 0.6, 0.25), the head at (0, 0.72, 0.42)
        var pelvis = Bone(root, "Bip001 Pelvis", 0, 0.55f, -0.25f);
        var chest = Bone(pelvis, "Bip001 Spine1", 0, 0.05f, 0.5f);
        var head = Bone(chest, "Bip001 Head", 0, 0.12f, 0.17f);
        Bone(head, "E_top", 0, 0.38f, 0);
        var jaw = Bone(head, "Bone_Jaw", 0, -0.08f, 0.18f);
        Bone(jaw, "E_weapon", 0, 0, 0.16f);
        Bone(chest, "back_R001", 0, 0.15f, -0.2f);
        var tail = Bone(pelvis, "Tail", 0, 0.12f, -0.2f);
        // the legs hang from the body's underside, turning about x at the top
        var legFL = Bone(chest, "Bip001 L Forearm", 0.1f, -0.14f, 0);
        var legFR = Bone(chest, "Bip001 R Forearm", -0.1f, -0.14f, 0);
        var legBL = Bone(pelvis, "Bip001 L Thigh", 0.1f, -0.09f, -0.08f);
        var legBR = Bone(pelvis, "Bip001 R Thigh", -0.1f, -0.09f, -0.08f);
        Bone(Bone(legFL, "Bip001 L Hand", 0, -0.4f, 0.02f), "hand_L", 0, -0.04f, 0);
        Bone(Bone(legFR, "Bip001 R Hand", 0, -0.4f, 0.02f), "hand_R", 0, -0.04f, 0);
        Bone(legBL, "Bip001 L Foot", 0, -0.42f, 0);
        Bone(legBR, "Bip001 R Foot", 0, -0.42f, 0);
        int J(Node n) => joints.IndexOf(n);

        var body = new Part();
        body.Box(new(-0.15f, 0.43f, -0.5f), new(0.15f, 0.7f, -0.02f), J(pelvis));
        body.Box(new(-0.17f, 0.42f, -0.02f), new(0.17f, 0.74f, 0.36f), J(chest));
        body.Box(new(-0.04f, 0.6f, -0.82f), new(0.04f, 0.68f, -0.48f), J(tail));
        foreach (var (leg, x, z) in new[] { (legFL, 0.1f, 0.25f), (legFR, -0.1f, 0.25f), (legBL, 0.1f, -0.33f), (legBR, -0.1f, -0.33f) })
        {
            body.Box(new(x - 0.045f, 0.04f, z - 0.05f), new(x + 0.045f, 0.47f, z + 0.04f), J(leg));
            body.Box(new(x - 0.05f, 0f, z - 0.05f), new(x + 0.05f, 0.05f, z + 0.09f), J(leg));
        }
        var face = new Part();
        face.Box(new(-0.12f, 0.62f, 0.34f), new(0.12f, 0.86f, 0.6f), J(head));
        face.Box(new(-0.07f, 0.66f, 0.6f), new(0.07f, 0.76f, 0.8f), J(head));
        face.Box(new(0.04f, 0.86f, 0.42f), new(0.11f, 0.97f, 0.48f), J(head));
        face.Box(new(-0.11f, 0.86f, 0.42f), new(-0.04f, 0.97f, 0.48f), J(head));
        var mouth = new Part();
        mouth.Box(new(-0.06f, 0.61f, 0.58f), new(0.06f, 0.66f, 0.78f), J(jaw));
        mouth.Box(new(-0.075f, 0.735f, 0.78f), new(0.075f, 0.775f, 0.82f), J(head));
        var skin = BindSkin(model, joints);
        Mesh(model, scene, skin, "body", body, new Vector4(0.48f, 0.47f, 0.46f, 1));
        Mesh(model, scene, skin, "face", face, new Vector4(0.58f, 0.56f, 0.53f, 1));
        Mesh(model, scene, skin, "mouth", mouth, new Vector4(0.16f, 0.12f, 0.12f, 1));

        // "Stand": the chest breathes, the head looks about and the tail sways, 2 s a loop
        var stand = model.CreateAnimation("Stand");
        stand.CreateRotationChannel(chest, KeysX((0, 0), (1, -3), (2, 0)), true);
        stand.CreateRotationChannel(head, KeysY((0, 0), (0.7f, 14), (1.4f, -10), (2, 0)), true);
        stand.CreateRotationChannel(tail, KeysY((0, -12), (1, 12), (2, -12)), true);
        // "Walk" and "Run": the diagonal pairs swing against each other, the head nods with the steps
        void Gait(string name, float loop, float swing, float nod)
        {
            var gait = model.CreateAnimation(name);
            float h = loop / 2;
            gait.CreateRotationChannel(legFL, KeysX((0, swing), (h, -swing), (loop, swing)), true);
            gait.CreateRotationChannel(legBR, KeysX((0, swing), (h, -swing), (loop, swing)), true);
            gait.CreateRotationChannel(legFR, KeysX((0, -swing), (h, swing), (loop, -swing)), true);
            gait.CreateRotationChannel(legBL, KeysX((0, -swing), (h, swing), (loop, -swing)), true);
            gait.CreateRotationChannel(head, KeysX((0, 0), (h / 2, nod), (h, 0), (h * 1.5f, nod), (loop, 0)), true);
            gait.CreateRotationChannel(tail, KeysX((0, -20), (loop, -20)), true);
        }
        Gait("Walk", 1f, 22, 4);
        Gait("Run", 0.5f, 38, 7);
        // "Bite": drawn back, the head lunging low with the jaw wide, snapped shut at 0.5 s, 0.9 s
        var bite = model.CreateAnimation("Bite");
        bite.CreateTranslationChannel(root, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [0.3f] = new(0, 0, -0.08f), [0.5f] = new(0, 0, 0.22f), [0.9f] = Vector3.Zero }, true);
        bite.CreateRotationChannel(head, KeysX((0, 0), (0.3f, -18), (0.5f, 16), (0.9f, 0)), true);
        bite.CreateRotationChannel(jaw, KeysX((0, 0), (0.3f, 10), (0.45f, 38), (0.5f, 0), (0.9f, 0)), true);
        bite.CreateRotationChannel(legFL, KeysX((0, 0), (0.3f, -10), (0.5f, 28), (0.9f, 0)), true);
        bite.CreateRotationChannel(legFR, KeysX((0, 0), (0.3f, -10), (0.5f, 28), (0.9f, 0)), true);
        // "Hit": the head thrown up and the body flinching back, 0.5 s
        var hit = model.CreateAnimation("Hit");
        hit.CreateRotationChannel(head, KeysX((0, 0), (0.1f, -30), (0.5f, 0)), true);
        hit.CreateRotationChannel(chest, KeysX((0, 0), (0.1f, -10), (0.5f, 0)), true);
        hit.CreateTranslationChannel(root, new Dictionary<float, Vector3> { [0] = Vector3.Zero, [0.1f] = new(0, 0, -0.1f), [0.5f] = Vector3.Zero }, true);
        // "Death": it falls on its side about its feet over 0.6 s, the legs stiff, and lies still
        var death = model.CreateAnimation("Death");
        death.CreateRotationChannel(root, KeysZ((0, 0), (0.4f, 60), (0.6f, 90), (1.2f, 90)), true);
        death.CreateRotationChannel(legFL, KeysX((0, 0), (0.6f, 25), (1.2f, 25)), true);
        death.CreateRotationChannel(legBL, KeysX((0, 0), (0.6f, -25), (1.2f, -25)), true);
        death.CreateRotationChannel(head, KeysX((0, 0), (0.6f, 20), (1.2f, 20)), true);
        return model.WriteGLB().ToArray();
    }

    /// <summary>A skin of the joints, each bound at its pose as built.</summary>
    // a bone placed from its parent (metres, no turn), listed among the skin's joints
    static Node Joint(List<Node> joints, Node parent, string name, float x, float y, float z)
    {
        var b = parent.CreateNode(name);
        b.LocalTransform = new AffineTransform(null, null, new Vector3(x, y, z));
        joints.Add(b);
        return b;
    }

    static Skin BindSkin(ModelRoot model, List<Node> joints)
    {
        var skin = model.CreateSkin("Skin");
        skin.BindJoints(joints.Select(j =>
        {
            Matrix4x4.Invert(j.WorldMatrix, out var inv);
            return (j, inv);
        }).ToArray());
        return skin;
    }

    static Dictionary<float, Quaternion> Keys(params (float t, float degZ)[] keys)
        => keys.ToDictionary(k => k.t, k => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, k.degZ * MathF.PI / 180));

    static Dictionary<float, Quaternion> KeysY(params (float t, float degY)[] keys)
        => keys.ToDictionary(k => k.t, k => Quaternion.CreateFromAxisAngle(Vector3.UnitY, k.degY * MathF.PI / 180));

    static Dictionary<float, Quaternion> KeysZ(params (float t, float degZ)[] keys) => Keys(keys);

    static Dictionary<float, Quaternion> KeysX(params (float t, float degX)[] keys)
        => keys.ToDictionary(k => k.t, k => Quaternion.CreateFromAxisAngle(Vector3.UnitX, k.degX * MathF.PI / 180));

    static void Mesh(ModelRoot model, Scene scene, Skin skin, string name, Part part, Vector4 color)
        => Mesh(model, scene.CreateNode(name), skin, name, part, color, false);

    static void Mesh(ModelRoot model, Node parent, Skin skin, string name, Part part, Vector4 color)
        => Mesh(model, parent.CreateNode(name), skin, name, part, color, true);

    static void Mesh(ModelRoot model, Node node, Skin skin, string name, Part part, Vector4 color, bool uv)
    {
        var mesh = model.CreateMesh(name);
        var prim = mesh.CreatePrimitive();
        prim.SetVertexAccessor("POSITION", Accessor(model, part.Pos.ToArray(), DimensionType.VEC3));
        prim.SetVertexAccessor("NORMAL", Accessor(model, part.Nrm.ToArray(), DimensionType.VEC3));
        if (uv) prim.SetVertexAccessor("TEXCOORD_0", Accessor(model, part.Uv.ToArray(), DimensionType.VEC2));
        var j = part.Joints.SelectMany(x => new ushort[] { x, 0, 0, 0 }).ToArray();
        prim.SetVertexAccessor("JOINTS_0", Accessor(model, j, DimensionType.VEC4, EncodingType.UNSIGNED_SHORT, part.Pos.Count));
        prim.SetVertexAccessor("WEIGHTS_0", Accessor(model, part.Pos.Select(_ => new Vector4(1, 0, 0, 0)).ToArray(), DimensionType.VEC4));
        var view = model.UseBufferView(MemoryMarshal.AsBytes(part.Idx.ToArray().AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var ia = model.CreateAccessor();
        ia.SetIndexData(view, 0, part.Idx.Count, IndexEncodingType.UNSIGNED_INT);
        prim.SetIndexAccessor(ia);
        var mat = model.CreateMaterial(name);
        mat.InitializePBRMetallicRoughness();
        var ch = mat.FindChannel("BaseColor")!.Value;
        ch.Color = color;
        prim.Material = mat;
        node.Mesh = mesh;
        node.Skin = skin;
    }

    static Accessor Accessor<T>(ModelRoot model, T[] data, DimensionType dim, EncodingType enc = EncodingType.FLOAT, int count = -1) where T : unmanaged
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(data.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var a = model.CreateAccessor();
        a.SetVertexData(view, 0, count < 0 ? data.Length : count, new SharpGLTF.Memory.AttributeFormat(dim, enc, false));
        return a;
    }
}
