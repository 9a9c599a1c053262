/*
 * Provides pooled values that carry one typed payload each, and a counter for local ids. The
 * CreateStateVar overloads take an object from the shared pool and write it through a property,
 * which sets the payload and its type tag together; Recover hands it back, after which the caller
 * must not use it. The id counter is separate static state, moved on by New and pushed past ids
 * already in use by CheckIDStart.
 */
using Utility;

namespace NS_Actor
{
    /// <summary>A pooled, typed value: a message parameter or a behaviour state's entry parameter.</summary>
    public class StateVar
    {
        public enum eType
        {
            eNone = 0,
            eInt = 1,
            eFloat = 2,
            eString = 3,
            eBool = 4,
            eULong = 5,
            eCustom = 6,
        }

        public static readonly ObjectPoolArray<StateVar> s_builder = new(50);

        /// <summary>
        /// Names the payload field that counts. A reused object may still hold old values in the
        /// others, because Recover clears only objVar.
        /// </summary>
        public eType varType;
        public int interger;
        public bool boolean;
        public float floating;
        public string strVar = "";
        public ulong ulVar;
        public object? objVar;

        /// <summary>
        /// Writing through a property also sets varType, while writing the raw field leaves the tag
        /// as it was; reading checks nothing.
        /// </summary>
        public int Interger { get => interger; set { interger = value; varType = eType.eInt; } }
        public float Float { get => floating; set { floating = value; varType = eType.eFloat; } }
        public bool Boolean { get => boolean; set { boolean = value; varType = eType.eBool; } }
        public string StrVar { get => strVar; set { strVar = value ?? ""; varType = eType.eString; } }
        public ulong UlVar { get => ulVar; set { ulVar = value; varType = eType.eULong; } }
        public object? ObjVar { get => objVar; set { objVar = value; varType = eType.eCustom; } }

        public bool IsType(eType type) => varType == type;

        public void SetType(eType type) => varType = type;

        /// <summary>
        /// A diagnostic only: a mismatch is logged outside release builds, and nothing is thrown or
        /// converted, so the caller continues with the value as it is.
        /// </summary>
        public void CheckType(eType type)
        {
            if (varType == type || BuildManifestUtility.GetBuildManifest().IsReleaseVer) return;
            ReleaseLogger.LogError("StateVar", 2, "Admin", "type error:" + type + " :" + varType);
        }

        /// <summary>
        /// Copies from this object into target, tag and all payloads included. objVar is copied by
        /// reference, so both then share the same object.
        /// </summary>
        public void Clone(StateVar target)
        {
            target.varType = varType;
            target.interger = interger;
            target.boolean = boolean;
            target.floating = floating;
            target.strVar = strVar;
            target.ulVar = ulVar;
            target.objVar = objVar;
        }

        public static StateVar CreateStateVar(int value)
        {
            var v = s_builder.GetObject();
            v.Interger = value;
            return v;
        }

        public static StateVar CreateStateVar(string value)
        {
            var v = s_builder.GetObject();
            v.StrVar = value;
            return v;
        }

        public static StateVar CreateStateVar(bool value)
        {
            var v = s_builder.GetObject();
            v.Boolean = value;
            return v;
        }

        public static StateVar CreateStateVar(float value)
        {
            var v = s_builder.GetObject();
            v.Float = value;
            return v;
        }

        public static StateVar CreateStateVar(ulong value)
        {
            var v = s_builder.GetObject();
            v.UlVar = value;
            return v;
        }

        /// <summary>
        /// Chosen by the argument's compile-time type: an int held in an object variable lands here
        /// as eCustom, not eInt.
        /// </summary>
        public static StateVar CreateStateVar(object? value)
        {
            var v = s_builder.GetObject();
            v.ObjVar = value;
            return v;
        }

        /// <summary>A pooled copy; null for null.</summary>
        public static StateVar? CreateStateVar(StateVar? value)
        {
            if (value == null) return null;
            var v = s_builder.GetObject();
            value.Clone(v);
            return v;
        }

        /// <summary>Back to the pool. The object it held is dropped so that a pooled value keeps nothing alive.</summary>
        public static void Recover(StateVar? var)
        {
            if (var == null) return;
            var.objVar = null;
            s_builder.RecoverObject(var);
        }
    }

    /// <summary>Local 64-bit actor ids.</summary>
    public static class GUIDGeneral
    {
        /// <summary>
        /// The next id to hand out. From 5, CheckIDStart(10) moves it to 11, while CheckIDStart(3)
        /// leaves it at 5.
        /// </summary>
        public static ulong g_id_general = 1;

        /// <summary>
        /// Returns the current value and then advances: the first call gives 1 and leaves 2.
        /// </summary>
        public static ulong New() => g_id_general++;

        /// <summary>An id in use moves the counter past it, so later local ids never collide.</summary>
        public static void CheckIDStart(ulong gID)
        {
            // the largest id leaves no room above it: the counter stays there rather than wrapping to 0
            if (gID >= g_id_general) g_id_general = gID == ulong.MaxValue ? gID : gID + 1;
        }
    }
}
