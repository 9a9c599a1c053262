using Engine;
using Zorv_Pool;

namespace NS_Actor
{
    public partial class ActorEffectCtrl
    {
        /// <summary>The records that share a caller's id.</summary>
        public class effectInfo
        {
            public uint id;
            internal List<effectData>? m_lstEffectData;

            public List<effectData> lstEffectData => m_lstEffectData ??= ListPool.Spawn();

            public effectData SpawnEffectData()
            {
                var rec = DataPool.Spawn();
                lstEffectData.Add(rec);
                return rec;
            }

            /// <summary>Gives back every record with its instance and waiting loads, then the list itself.</summary>
            public void RemoveEffect(ActorEffectCtrl ctrl)
            {
                if (m_lstEffectData == null) return;
                foreach (var rec in m_lstEffectData)
                {
                    if (!string.IsNullOrEmpty(rec.name)) ctrl.DeleteWaitEffect(rec.name);
                    ctrl.DeleteWaitEffect(rec);
                    if (rec.effectObject != null)
                    {
                        NewEffectManager.Instance.RecoverEffect(rec.effectObject, rec.name);
                        rec.effectObject = null;
                    }
                    DataPool.Despawn(rec);
                }
                m_lstEffectData.Clear();
                ListPool.Despawn(m_lstEffectData);
                m_lstEffectData = null;
            }
        }

        /// <summary>One effect on the actor or at a position.</summary>
        public class effectData : IPoolSpawn
        {
            public bool bForceCreate;
            public EffectExtraData? extraData;
            /// <summary>The controller's request count at this request: matches a queued load to its record.</summary>
            public uint nTimeStep;
            public float fBeginTime;
            public float fLastTime;
            public NewEffectManager.PauseEffectInfo? effectObject;
            public EnumBone hangPoint;
            public string name = "";
            public Vector3 dir;
            public Vector3 pos = new(-10000f, -10000f, -10000f);
            public float cameraOffset;
            public bool bOnlyFollowPos;
            public Vector3 originalPos;
            public Vector3 worldAngle;
            public Vector3 offsetAngle;
            public bool bAbandonFlag;
            public Action<Transform>? callBack;

            // a pooled record comes back as new: nothing of its previous effect may leak into the next
            public void PoolSpawn()
            {
                bForceCreate = bOnlyFollowPos = bAbandonFlag = false;
                extraData = null;
                nTimeStep = 0;
                fBeginTime = fLastTime = cameraOffset = 0f;
                effectObject = null;
                hangPoint = EnumBone.eNone;
                name = "";
                dir = originalPos = worldAngle = offsetAngle = Vector3.Zero;
                pos = new Vector3(-10000f, -10000f, -10000f);
                callBack = null;
            }

            internal bool Alive(float now) => now < fBeginTime + fLastTime;
        }

        /// <summary>A request waiting for its delay.</summary>
        public class DelayEffectData : IPoolSpawn
        {
            public float fBeginTime;
            public float fLastTime;
            public float fDelayTime;
            public string strEffectName = "";
            public EnumBone hangPoint;
            public Vector3 effectPos;
            public Vector3 dir;
            public bool bForceCreate;
            public EffectExtraData? extraData;
            public uint nSkillID;
            public float cameraOffset;
            public Vector3 worldAngle;
            public Vector3 offsetAngle;
            public bool bOnlyFollowPos;
            /// <summary>A position request, whatever its position (the world origin included).</summary>
            public bool bPosEffect;
            public Action<Transform>? callBack;

            public void PoolSpawn()
            {
                fBeginTime = fLastTime = fDelayTime = cameraOffset = 0f;
                strEffectName = "";
                hangPoint = EnumBone.eNone;
                effectPos = dir = worldAngle = offsetAngle = Vector3.Zero;
                bForceCreate = bOnlyFollowPos = bPosEffect = false;
                extraData = null;
                nSkillID = 0;
                callBack = null;
            }

            /// <summary>The attached form.</summary>
            public void Set(float begin, float lastTime, float delay, string name, EnumBone hangPoint, uint id, bool force, EffectExtraData? extra, float cameraOffset, bool followPos, Vector3 worldAngle, Vector3 offsetAngle, Action<Transform>? callBack)
            {
                Fill(begin, lastTime, delay, name, id, force, extra, cameraOffset, followPos, worldAngle, offsetAngle, callBack);
                this.hangPoint = hangPoint;
                effectPos = dir = Vector3.Zero;
                bPosEffect = false;
            }

            /// <summary>The position form.</summary>
            public void Set(float begin, float lastTime, float delay, string name, Vector3 pos, Vector3 dir, uint id, bool force, EffectExtraData? extra, float cameraOffset, bool followPos, Vector3 worldAngle, Vector3 offsetAngle, Action<Transform>? callBack)
            {
                Fill(begin, lastTime, delay, name, id, force, extra, cameraOffset, followPos, worldAngle, offsetAngle, callBack);
                hangPoint = EnumBone.eNone;
                effectPos = pos;
                this.dir = dir;
                bPosEffect = true;
            }

            void Fill(float begin, float lastTime, float delay, string name, uint id, bool force, EffectExtraData? extra, float cameraOffset, bool followPos, Vector3 worldAngle, Vector3 offsetAngle, Action<Transform>? callBack)
            {
                fBeginTime = begin;
                fLastTime = lastTime;
                fDelayTime = delay;
                strEffectName = name;
                nSkillID = id;
                bForceCreate = force;
                extraData = extra;
                this.cameraOffset = cameraOffset;
                bOnlyFollowPos = followPos;
                this.worldAngle = worldAngle;
                this.offsetAngle = offsetAngle;
                this.callBack = callBack;
            }
        }

        /// <summary>A request waiting for a free load slot: the group id and the request's stamp, each whole.</summary>
        public class LoadingInfo : IPoolSpawn, IPoolDespawn
        {
            public string? Path;
            public uint uid;
            public uint stamp;
            public string extraInfo = "";
            public effectData? data;
            Action<string>? _onLoaded;

            /// <summary>The end of this entry's load: the name's slot is freed and the entry goes back (made once per entry).</summary>
            internal Action<string> OnLoaded => _onLoaded ??= path =>
            {
                DeleteLoadingEffect(path);
                LoadingPool.Despawn(this);
            };

            public void PoolSpawn() => extraInfo = "";

            public void PoolDespawn()
            {
                Path = null;
                data = null;
            }
        }
    }
}
