using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace NS_Level
{
    /// <summary>
    /// Reads a level data stream (MS-NRBF, root "NS_Level.LevelDataInfo") through the safe record reader and maps
    /// its class records onto the record classes by class and member name. Only the classes of the file are
    /// accepted; a record of any other class, a list count outside its array, or a stream that does not decode is
    /// refused with <see cref="InvalidDataException"/> naming the member. No constructor runs: every field comes
    /// from the stream.
    /// </summary>
    public static class LevelDataStream
    {
        /// <summary>Larger streams are refused before decoding.</summary>
        public const int MaxBytes = 16 << 20;

        static readonly Dictionary<string, Type> s_classes = new[]
        {
            typeof(LevelDataInfo), typeof(LevelFlock), typeof(LevelTrigger), typeof(LevelMonster), typeof(FeildFlock),
            typeof(FeildTrigger), typeof(SpecialFlock), typeof(SpecialMonster), typeof(LevelNpc), typeof(LevelCommPoint),
            typeof(LevelSceneBlock), typeof(LevelSceneBlockAttr), typeof(LevelSceneSwitch), typeof(LevelSafeArea),
            typeof(LevelImageTrigger), typeof(LevelCameraSwitch), typeof(LevelPracticeArea), typeof(LevelSceneAnimator),
            typeof(Utility.Vector3Serializer), typeof(NormalAttr), typeof(CameraAttr), typeof(FlockIndex),
            typeof(TriggerBirth), typeof(TriggerType), typeof(TriggerPlayerType), typeof(MonsterBirthType),
            typeof(SpecialMonsterBirthType), typeof(SceneBlockTrigger), typeof(CameraSwitchWay), typeof(PracticeAreaType),
            typeof(CommPointType),
        }.ToDictionary(t => t.FullName!, StringComparer.Ordinal);

        /// <summary>More elements than this in one array, or in all of a file's arrays, is no level.</summary>
        public const int MaxArrayLength = 1 << 16, MaxElements = 1 << 20;

        // a run of up to 255 nulls takes two bytes: no honest array is longer than that many per byte of the file
        const int MostNullsPerByte = 128;

        static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

        public static LevelDataInfo Read(byte[] bytes)
        {
            if (bytes.Length > MaxBytes) throw new InvalidDataException("the stream is larger than " + MaxBytes + " bytes");
            SerializationRecord root;
            try
            {
                root = NrbfDecoder.Decode(new MemoryStream(bytes, writable: false), new PayloadOptions());
            }
            catch (Exception e) when (IsDecodeError(e))
            {
                throw new InvalidDataException("the stream does not decode: " + e.Message, e);
            }
            if (root is not ClassRecord rec || rec.TypeName.FullName != typeof(LevelDataInfo).FullName)
                throw new InvalidDataException("the root is not NS_Level.LevelDataInfo");
            try
            {
                return (LevelDataInfo)ReadClass(new Seen(bytes.Length), rec, typeof(LevelDataInfo), "LevelDataInfo");
            }
            catch (OutOfMemoryException e)
            {
                throw new InvalidDataException("the stream asks for more memory than there is: " + e.Message, e);
            }
        }

        static bool IsDecodeError(Exception e) =>
            e is System.Runtime.Serialization.SerializationException or NotSupportedException or IOException
                or DecoderFallbackException or OverflowException or FormatException or ArgumentException or OutOfMemoryException;

        static FieldInfo[] FieldsOf(Type t)
        {
            lock (s_fields)
            {
                if (!s_fields.TryGetValue(t, out var f)) s_fields[t] = f = Utility.NrbfWriter.Fields(t);
                return f;
            }
        }

        // a record reached twice maps to one object, so a forged stream cannot multiply the work by sharing
        sealed class Seen : Dictionary<SerializationRecord, object?>
        {
            public Seen(int streamBytes) : base(ReferenceEqualityComparer.Instance) => Left = Math.Min(MaxElements, (long)streamBytes * MostNullsPerByte);

            /// <summary>How many more array elements the file may still have.</summary>
            public long Left;
        }

        static object ReadClass(Seen seen, ClassRecord rec, Type expected, string where)
        {
            if (seen.TryGetValue(rec, out var known))
            {
                if (known == null || known.GetType() != expected) throw new InvalidDataException(where + ": a record shared across types");
                return known;
            }
            seen[rec] = null;
            var made = MakeClass(seen, rec, expected, where);
            seen[rec] = made;
            return made;
        }

        static object MakeClass(Seen seen, ClassRecord rec, Type expected, string where)
        {
            var name = rec.TypeName.FullName;
            if (!s_classes.TryGetValue(name, out var type)) throw new InvalidDataException(where + ": class " + name + " is not a level data class");
            if (type != expected) throw new InvalidDataException(where + ": " + name + " where " + expected.FullName + " belongs");
            if (type.IsEnum) return Enum.ToObject(type, Member(where + ".value__", () => rec.GetInt32("value__")));
            var o = RuntimeHelpers.GetUninitializedObject(type);
            var fields = FieldsOf(type);
            for (int i = 0; i < fields.Length; i++)
            {
                var f = fields[i];
                var at = where + "." + f.Name;
                f.SetValue(o, ReadMember(seen, rec, f.Name, f.FieldType, at));
                // a count comes right before its array and never exceeds it
                if (f.FieldType == typeof(int) && f.Name.EndsWith("Count", StringComparison.Ordinal) && i + 1 < fields.Length && fields[i + 1].FieldType.IsArray)
                {
                    int count = (int)f.GetValue(o)!;
                    var next = fields[i + 1];
                    var array = (Array?)ReadMember(seen, rec, next.Name, next.FieldType, where + "." + next.Name);
                    if (count < 0 || count > (array?.Length ?? 0))
                        throw new InvalidDataException(at + ": count " + count + " outside its array of " + (array?.Length ?? 0));
                    next.SetValue(o, array);
                    i++;
                }
            }
            return o;
        }

        static T Member<T>(string where, Func<T> get)
        {
            try
            {
                return get();
            }
            catch (Exception e) when (e is KeyNotFoundException or InvalidOperationException or InvalidCastException or System.Runtime.Serialization.SerializationException)
            {
                throw new InvalidDataException(where + ": " + e.Message, e);
            }
        }

        static object? ReadMember(Seen seen, ClassRecord rec, string member, Type t, string where)
        {
            if (t == typeof(int)) return Member(where, () => rec.GetInt32(member));
            if (t == typeof(float)) return Member(where, () => rec.GetSingle(member));
            if (t == typeof(bool)) return Member(where, () => rec.GetBoolean(member));
            if (t == typeof(string)) return Member(where, () => rec.GetString(member));
            if (t.IsArray) return ReadArray(seen, Member(where, () => rec.GetArrayRecord(member)), t.GetElementType()!, where);
            var inner = Member(where, () => rec.GetClassRecord(member));
            if (inner == null)
            {
                if (t.IsValueType) throw new InvalidDataException(where + ": missing value");
                return null;
            }
            return ReadClass(seen, inner, t, where);
        }

        static Array? ReadArray(Seen seen, ArrayRecord? rec, Type element, string where)
        {
            if (rec == null) return null;
            if (seen.TryGetValue(rec, out var known))
                return known is Array a && a.GetType().GetElementType() == element ? a : throw new InvalidDataException(where + ": an array shared across types");
            seen[rec] = null;
            if (rec is not SZArrayRecord<SerializationRecord> items) throw new InvalidDataException(where + ": not an array of " + element.FullName);
            // the count is checked before the elements are made: a few bytes may claim billions
            if (items.Length > MaxArrayLength || items.Length > seen.Left)
                throw new InvalidDataException(where + ": an array of " + items.Length + " elements is more than the file can hold");
            seen.Left -= items.Length;
            var records = Member(where, () => items.GetArray());
            var array = Array.CreateInstance(element, records.Length);
            for (int i = 0; i < records.Length; i++)
            {
                var at = where + "[" + i + "]";
                switch (records[i])
                {
                    case null when element.IsValueType:
                        throw new InvalidDataException(at + ": missing value");
                    case null:
                        break;
                    case ClassRecord c:
                        array.SetValue(ReadClass(seen, c, element, at), i);
                        break;
                    default:
                        throw new InvalidDataException(at + ": not a " + element.FullName);
                }
            }
            seen[rec] = array;
            return array;
        }
    }
}
