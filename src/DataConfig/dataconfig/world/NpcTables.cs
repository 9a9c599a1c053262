/*
 * Declares read-only row views for NPCs, three dialogue tables and scene prompts. An NpcInfo row
 * ties groups of level ids to dialogue ids, and a dialogue row holds its lines in info_list, where
 * each line carries an npcID. The three dialogue structs have the same columns in the same order,
 * yet their nested element structs are distinct C# types, so a method written for one does not
 * accept the elements of another. No method here checks a value, so ids that match no row and
 * empty lists are for the caller to handle.
 */
namespace dataconfig;

/// <summary>An NPC ("dataconfig_npcinfo"), looked up by "ID", its role id (900000 to 999999). Two bool columns take one byte each.</summary>
[ConfigTable]
public partial struct NpcInfo
{
    /// <summary>
    /// The range also fits an int, so an ID can be cast without loss to compare it with the signed
    /// npcID of a dialogue line.
    /// </summary>
    public partial uint ID { get; }
    public partial string Name { get; }
    public partial string NpcTitle { get; }
    public partial string MapTitle { get; }
    public partial int MapOrder { get; }
    public partial string NamePostion { get; }
    public partial int MapShow { get; }
    /// <summary>
    /// The level ids sit inside the elements, so finding a level means walking the elements and
    /// then each levelIDList. With levels 10 and 11 in element 0 and level 12 in element 1, a
    /// search for 12 passes element 0 and takes the dialogue lists of element 1.
    /// </summary>
    public partial StructArray<InternalType_levelDialogueList> levelDialogueList { get; }
    public partial UInt32Array NPCActList { get; }
    public partial string FirstEnterTalkAct { get; }
    public partial UInt32Array FightNPCActList { get; }
    /// <summary>
    /// Text, as is RunAnimSpeed, so it must be parsed before arithmetic. Parse with the invariant
    /// culture, because a value such as "1.5" reads differently where the comma is the decimal
    /// sign.
    /// </summary>
    public partial string RunSpeed { get; }
    public partial string RunAnimSpeed { get; }
    public partial string Stand { get; }
    public partial string Talk { get; }
    public partial string Special01 { get; }
    public partial StringArray bubbleTexts { get; }
    public partial StringArray TalkbubbleTexts { get; }
    public partial uint ResID { get; }
    public partial string iconName { get; }
    public partial Int32Array MoodLocation { get; }
    public partial uint interactType { get; }
    /// <summary>
    /// This column and canRotate are the one-byte bools of the row. A uint takes four bytes, so
    /// retyping either of them would no longer fit its column.
    /// </summary>
    public partial bool stateExtraControl { get; }
    public partial bool canRotate { get; }
    public partial Int32Array cameraAdjust { get; }
    /// <summary>
    /// Named in the negative and typed uint: C# does not accept it as a condition, so compare it
    /// with 0 and mind the inversion. The same goes for ClickNpcNotEnterTalk.
    /// </summary>
    public partial uint noCameraAnim { get; }
    public partial uint PatrolType { get; }
    public partial uint ClickNpcNotEnterTalk { get; }
    public partial uint AfterTalkState { get; }
    public partial uint HighModel { get; }
    /// <summary>
    /// Unlike bubbleTexts, which yields strings directly, this list yields structs, so a path is
    /// read through soundPath of an element.
    /// </summary>
    public partial StructArray<InternalType_soundList> soundList { get; }
    public partial uint SoundSpac { get; }
    public partial uint SoundFlag { get; }
    public partial uint Sharp { get; }
    public partial uint SpecialNpc { get; }
    public partial uint SpecialState { get; }
    public partial uint NeedRealTimeShadow { get; }
    public partial string NPCSpecialAct { get; }
    public partial UInt32Array ShowBubbleLevelIDList { get; }
    public partial uint FontType { get; }
    public partial uint Fontsize { get; }

    public partial struct InternalType_levelDialogueList
    {
        /// <summary>
        /// The four lists of an element are separate arrays with their own lengths; check the one
        /// being indexed, not a sibling.
        /// </summary>
        public partial UInt32Array levelIDList { get; }
        public partial UInt32Array DialogueIDList { get; }
        public partial UInt32Array StoryDialogueList { get; }
        public partial UInt32Array ZSTalkList { get; }
    }

    public partial struct InternalType_soundList
    {
        public partial string soundPath { get; }
    }
}

/// <summary>A dialogue ("dataconfig_dialogueconfig"); read by the scripts.</summary>
[ConfigTable]
public partial struct DialogueConfig
{
    /// <summary>
    /// Unique at most within its own table: nothing stops the other two dialogue tables from using
    /// the same number, so keep a stored dialogue id together with the table it belongs to.
    /// </summary>
    public partial uint ID { get; }
    public partial int WhichMode { get; }
    public partial int DialogueTime { get; }
    public partial uint fov { get; }
    /// <summary>
    /// The element type cannot simply be called info_list, since C# rejects a nested type and a
    /// property of the same name in one struct.
    /// </summary>
    public partial StructArray<InternalType_info_list> info_list { get; }
    public partial StructArray<InternalType_Operatorlist> Operatorlist { get; }

    public partial struct InternalType_info_list
    {
        /// <summary>
        /// Signed, while NpcInfo.ID is unsigned. Test for a negative value before casting: in an
        /// unchecked cast -1 becomes 4294967295, which lies outside the NPC id range.
        /// </summary>
        public partial int npcID { get; }
        /// <summary>
        /// An int used where a flag is named, like isRoleSound and isContinuous; C# has no implicit
        /// conversion to bool, so a test needs an explicit comparison.
        /// </summary>
        public partial int isRoleTalk { get; }
        public partial int side { get; }
        public partial int isRoleSound { get; }
        public partial string eventName { get; }
        public partial string soundPath { get; }
        public partial int time { get; }
        public partial int isContinuous { get; }
        public partial string text { get; }
        public partial int moodID { get; }
        public partial int moodtime { get; }
        public partial int cameraPosID { get; }
        public partial int focal { get; }
        public partial int focalLength { get; }
        /// <summary>
        /// Ids and positions are in two arrays whose lengths nothing here ties together. With three
        /// ids and two positions, index 2 is valid in childNpcID but out of range in childNpcPosID.
        /// </summary>
        public partial Int32Array childNpcID { get; }
        public partial Int32Array childNpcPosID { get; }
        public partial Int32Array dontNeedNpc { get; }
        public partial int TalkNPC { get; }
        public partial Int32Array TalkNPCPlace { get; }
    }

    public partial struct InternalType_Operatorlist
    {
        public partial uint operatorCode { get; }
        /// <summary>
        /// Holds unsigned numbers, so a negative argument has no direct form here; a textual one
        /// belongs in Text.
        /// </summary>
        public partial UInt32Array paras { get; }
        public partial string Text { get; }
    }
}

/// <summary>A dialogue of the second dialogue table ("dataconfig_dialogueconfig_sp"); read by the scripts.</summary>
[ConfigTable]
public partial struct DialogueConfig_sp
{
    public partial uint ID { get; }
    public partial int WhichMode { get; }
    public partial int DialogueTime { get; }
    public partial uint fov { get; }
    /// <summary>
    /// Outside this struct the element type has to be qualified as
    /// DialogueConfig_sp.InternalType_info_list, because the sibling tables reuse the short name.
    /// </summary>
    public partial StructArray<InternalType_info_list> info_list { get; }
    public partial StructArray<InternalType_Operatorlist> Operatorlist { get; }

    public partial struct InternalType_info_list
    {
        public partial int npcID { get; }
        public partial int isRoleTalk { get; }
        public partial int side { get; }
        public partial int isRoleSound { get; }
        public partial string eventName { get; }
        public partial string soundPath { get; }
        public partial int time { get; }
        public partial int isContinuous { get; }
        public partial string text { get; }
        public partial int moodID { get; }
        public partial int moodtime { get; }
        public partial int cameraPosID { get; }
        public partial int focal { get; }
        public partial int focalLength { get; }
        public partial Int32Array childNpcID { get; }
        public partial Int32Array childNpcPosID { get; }
        public partial Int32Array dontNeedNpc { get; }
        public partial int TalkNPC { get; }
        public partial Int32Array TalkNPCPlace { get; }
    }

    public partial struct InternalType_Operatorlist
    {
        public partial uint operatorCode { get; }
        public partial UInt32Array paras { get; }
        public partial string Text { get; }
    }
}

/// <summary>A dialogue of the third dialogue table ("dataconfig_dialogueconfig_sz"); read by the scripts.</summary>
[ConfigTable]
public partial struct DialogueConfig_sz
{
    public partial uint ID { get; }
    public partial int WhichMode { get; }
    public partial int DialogueTime { get; }
    public partial uint fov { get; }
    /// <summary>
    /// A column added to or retyped in these elements has to be repeated in the other two dialogue
    /// structs if their layouts are to stay alike.
    /// </summary>
    public partial StructArray<InternalType_info_list> info_list { get; }
    public partial StructArray<InternalType_Operatorlist> Operatorlist { get; }

    public partial struct InternalType_info_list
    {
        public partial int npcID { get; }
        public partial int isRoleTalk { get; }
        public partial int side { get; }
        public partial int isRoleSound { get; }
        public partial string eventName { get; }
        public partial string soundPath { get; }
        public partial int time { get; }
        public partial int isContinuous { get; }
        public partial string text { get; }
        public partial int moodID { get; }
        public partial int moodtime { get; }
        public partial int cameraPosID { get; }
        public partial int focal { get; }
        public partial int focalLength { get; }
        public partial Int32Array childNpcID { get; }
        public partial Int32Array childNpcPosID { get; }
        public partial Int32Array dontNeedNpc { get; }
        public partial int TalkNPC { get; }
        public partial Int32Array TalkNPCPlace { get; }
    }

    public partial struct InternalType_Operatorlist
    {
        public partial uint operatorCode { get; }
        public partial UInt32Array paras { get; }
        public partial string Text { get; }
    }
}

/// <summary>A scene prompt ("dataconfig_sceneprompt_sz"); read by the scripts.</summary>
[ConfigTable]
public partial struct ScenePrompt_sz
{
    public partial uint id { get; }
    public partial StructArray<InternalType_Items> Items { get; }
    public partial int Headportrait { get; }

    public partial struct InternalType_Items
    {
        public partial string npcIcon { get; }
        public partial string Atlas { get; }
        public partial string npcName { get; }
        /// <summary>
        /// Unsigned, whereas time of a dialogue line is an int; code shared by both needs a cast or
        /// a long.
        /// </summary>
        public partial uint time { get; }
        public partial uint nsoundeTime { get; }
        public partial string nsoundPath { get; }
        public partial string text { get; }
        /// <summary>
        /// Signed elements allow negative coordinates. The array type fixes no length, so check it
        /// before reading by index.
        /// </summary>
        public partial Int32Array pos { get; }
        public partial int nisRoleTalk { get; }
    }
}
