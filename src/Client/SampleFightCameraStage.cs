using Engine;
using NS_Actor;
using NS_Battle;

namespace Client;

/// <summary>
/// The fight camera page: the camera page's hero and world camera with a foe 3 m from the hero's stop, and a scripted
/// fight by frame: ready to fight at 60, a lock on the foe from 90 to 260, a step aside at 200, an accelerated run from 280 to 340, a
/// skill's distance (−4 over 1 s) and pitch (+15: 0.3 s in, 0.6 s held, 0.3 s out) change at 380, a shake at 470.
/// Every frame logs the pose the frame draws (the script runs after the camera driver's tick, so what it starts
/// reaches the camera in the next frame); a screenshot at 250 shows the lock view (logged: where the foe stands in
/// it), at 469 the rest before the shake;
/// the shake runs at a tenth of the speed and its first frame more than 0.15 off rest is held for 40 frames, so a
/// screenshot in them shows the shake.
/// </summary>
[DefaultExecutionOrder(10001)]
public sealed class SampleFightCameraScript : MonoBehaviour
{
    IActor? _hero;
    SampleCameraActor? _foe;
    int _frame, _shakeHeldUntil;
    const int HoldFrames = 40;
    // the shake's hold and a second after it
    const int LoggedFrames = 470 + 2 * HoldFrames + 60;
    const float SlowMotion = 0.1f;
    static readonly Vector3 HeroStop = new(0f, 0f, -3f + 3.64f * 1.5f);
    static readonly Vector3 FoeDirection = Vector3.Normalize(new Vector3(4f, 0f, 3.54f));
    const float FoeDistance = 3f;
    // across the line to the foe: 0.8 m turns that line by 15 degrees, inside the lock's 20-degree cone
    const float StepAside = 0.8f;

    public static void Stage(GameObject camera)
    {
        var hero = SampleCameraActor.Stage(camera);
        var foeObj = new GameObject("SampleFightFoe");
        foeObj.AddComponent<ActorObjectData>();
        var body = SampleCameraActor.BlockFigure();
        body.transform.SetParent(foeObj.transform, false);
        body.GetComponentInChildren<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Standard")!) { color = new Color(0.85f, 0.2f, 0.2f, 1f) };
        // 3 m ahead and to the right of where the hero stops (z 2.46): the lock's camera stands behind the hero on the
        // line to the foe, so a foe this close shows beside the hero, one far off shows far down the field
        foeObj.transform.position = HeroStop + FoeDistance * FoeDirection;
        var foe = new SampleCameraActor();
        foe.SetObject(9004, foeObj, 200002, new ActorData());
        var script = new GameObject("SampleFightCameraScript").AddComponent<SampleFightCameraScript>();
        script._hero = hero;
        script._foe = foe;
    }

    void LateUpdate()
    {
        _frame++;
        if (ThirdPersonCameraHall.GetThirdPersonCamera()?.GetCurCamera() is not FullView3DCamera w || _hero == null) return;
        var skill = w.TryGetAdditionModel(ICameraModelType.Skill) as SkillCameralModel;
        switch (_frame)
        {
            case 60:
                // the page's scene reads no camera settings: the fast run is opened by hand
                w.TryGetAdditionModel(ICameraModelType.FastRun)?.InitCameraSceneCfg(w.camseraSC);
                w.isFarAwayOnFighting = true;
                Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, _hero, EnumActorState.eReadyFight, true);
                Log($"fight: ready to fight, the camera aims at pitch {w.targetPitchAngle:0.00}, distance {w.targetDistance:0.00}");
                break;
            case 90:
                w.FocusTarget = _foe;
                w.isTargetFocus = true;
                Log($"fight: lock on the foe");
                break;
            case 200:
                // a step aside: the foe stays inside the lock's cone, so the camera holds and shows it beside the hero
                _hero.m_transform!.position += StepAside * new Vector3(-FoeDirection.Z, 0f, FoeDirection.X);
                Log($"fight: the hero steps aside; the lock holds its yaw {w.yawAngle:0.00}");
                break;
            case 250 when w.MainCamera != null && _foe?.m_transform != null:
                {
                    // where the lock view shows the foe: its distance from the hero and its angle off the line of sight
                    var hero = _hero.m_transform!.position;
                    var sight = Flat(hero - w.MainCamera.transform.position);
                    var toFoe = Flat(_foe.m_transform.position - hero);
                    float aside = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(sight), Vector3.Normalize(toFoe)), -1f, 1f)) * 57.29578f;
                    Log($"fight: the lock view shows the foe {toFoe.Length():0.00} m from the hero, {aside:0.0} degrees off the line of sight");
                    break;
                }
            case 260:
                w.isTargetFocus = false;
                Log($"fight: lock off");
                break;
            case 280:
                Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, _hero, EnumActorState.eAccRun, true);
                if (w.TryGetAdditionModel(ICameraModelType.FastRun) is FastRunCameraModel fast)
                    Log($"fight: accelerated run; the fast run is {(fast.isOpen ? "open" : "closed")}, {(fast.isPlay ? "playing" : "not playing")}, {(fast.m_IsRunning ? "running" : "not running")} (state {fast.m_state}, host {(ReferenceEquals(fast.m_camera, w) ? "this camera" : "another camera")}), fight state {w.thirdTemp?.isFightState}");
                break;
            case 340:
                Messenger.Broadcast<IActor?, EnumActorState, bool>(ActorStateComp.MSG_SKILL_STATE_CHANGE, _hero, EnumActorState.eAccRun, false);
                break;
            case 380 when skill != null:
                // the lock's slide back may still run, and a running slide keeps skill distances out
                w.StopSlideToTarDistance();
                skill.StartChangeDistance(w.distance - 4f, 1f);
                skill.StartChangePitchAngle(w.pitchAngle + 15f, 0.3f, 0.6f, 0.3f);
                Log($"fight: the skill changes the distance {w.distance:0.00} -> {w.distance - 4f:0.00} over 1 s and the pitch {w.pitchAngle:0.00} -> {w.pitchAngle + 15f:0.00}");
                break;
            case 470:
                // the strongest vertical shake; its clip flips sign every 0.05 s
                ShockScreenCtrl.Instance.AddShock(470, 20, 0.6f, "");
                Time.timeScale = SlowMotion;
                Log($"fight: shake {ShockScreenCtrl.Instance.m_newShock.strShockName} (effect object {(ShockScreenCtrl.Instance.m_shakeObject != null ? "loaded" : "missing")})");
                break;
        }
        // the kernel's skill service ticks the shake in a running game; the page has none
        if (NS_SkillSys.SkillSys.Instance == null) ShockScreenCtrl.Instance.Update();
        var off = w.OwnerObj != null ? w.OwnerObj.transform.localPosition : Vector3.Zero;
        // a slow window draws few frames of a shake that flips every 0.05 s, most of them near zero: the shake runs in
        // slow motion and its first frame well off rest is held (game time stopped) so that a screenshot shows it
        if (_frame > 470 && _shakeHeldUntil == 0 && off.Length() > 0.15f)
        {
            _shakeHeldUntil = _frame + HoldFrames;
            Time.timeScale = 0f;
            Log($"fight: the shake is held at frame {_frame} for {HoldFrames} frames, offset {off.Length():0.000} from rest");
        }
        else if (_frame == _shakeHeldUntil || (_shakeHeldUntil == 0 && _frame == 470 + 2 * HoldFrames)) Time.timeScale = 1f;
        // the frames of the scripted fight are logged; once it has played out the page only shows
        if (_frame <= LoggedFrames) Log($"fight frame {_frame}: model {w.m_curModelType}, pitch {w.pitchAngle:0.00}, yaw {w.yawAngle:0.00}, distance {w.distance:0.00}, fov {w.GetFieldOfView():0.00}, shake offset ({off.X:0.000}, {off.Y:0.000}, {off.Z:0.000})");
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    static void Log(FormattableString s) => Debug.Log(FormattableString.Invariant(s));
}
