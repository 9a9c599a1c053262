/*
 * Declares the tables of the campfire gathering: its settings, experience, drinks, quiz, cooking
 * game and boss boxes. These are read-only row views without logic; the quiz, the cooking periods,
 * the dishes and the boxes carry lists of nested records. A dish names its foods by id and leaves
 * their names and icons to the food table, so showing a dish takes a second lookup for each food.
 * Several column names mislead, so go by the declared type and the neighbouring columns.
 */
namespace dataconfig;

/// <summary>Settings of the gathering, by enumMeetConfig id ("dataconfig_firemeetconfig").</summary>
[ConfigTable]
public partial struct FireMeetConfig
{
    public partial uint id { get; }
    public partial uint GlobalValue { get; }
    /// <summary>
    /// A row has both this list and the single GlobalValue, and no column says which one is meant.
    /// The reader has to know that from the id.
    /// </summary>
    public partial UInt32Array GlobalArry { get; }
}

/// <summary>Experience by number of days ("dataconfig_firemeetexp").</summary>
[ConfigTable]
public partial struct FireMeetExp
{
    public partial uint Days { get; }
    public partial ulong AddExp { get; }
    /// <summary>
    /// All four experience columns are ulong. Keep running totals in ulong too, since a uint wraps
    /// past 4294967295.
    /// </summary>
    public partial ulong AddExpMax { get; }
    public partial ulong DrinkExp { get; }
    public partial ulong DrinkExpMax { get; }
}

/// <summary>The drinks ("dataconfig_firemeetdrink").</summary>
[ConfigTable]
public partial struct FireMeetDrink
{
    public partial uint ID { get; }
    /// <summary>
    /// Only 32 bits wide, unlike the experience columns of FireMeetExp. C# widens it without a cast
    /// when it is added to a ulong total.
    /// </summary>
    public partial uint ExpAdd { get; }
    public partial uint BanggongAdd { get; }
    public partial uint DrinkAdd { get; }
    public partial UInt32Array consume { get; }
    public partial string DrinkIcon { get; }
    public partial string DrinkName { get; }
}

/// <summary>The quiz ("dataconfig_firemeetanswer").</summary>
[ConfigTable]
public partial struct FireMeetAnswer
{
    public partial uint ID { get; }
    public partial string Question { get; }
    /// <summary>
    /// Holds answer texts, not positions, in spite of the name. Each text is wrapped in a record,
    /// while ShowAnswer is a plain list of strings.
    /// </summary>
    public partial StructArray<InternalType_PosList> PosList { get; }
    public partial StringArray ShowAnswer { get; }

    public partial struct InternalType_PosList
    {
        public partial string Answer { get; }
    }
}

/// <summary>Replies ("dataconfig_firemeetreply").</summary>
[ConfigTable]
public partial struct FireMeetReply
{
    public partial uint ID { get; }
    public partial string Desc { get; }
    public partial string Marks { get; }
}

/// <summary>The periods of the cooking game ("dataconfig_firemeetcookinggame").</summary>
[ConfigTable]
public partial struct FireMeetCookingGame
{
    /// <summary>
    /// The start of the period, paired with EndTime; it has nothing to do with stars. StarDouble is
    /// spelled the same way.
    /// </summary>
    public partial uint StarTime { get; }
    public partial uint EndTime { get; }
    public partial uint RefreshNum { get; }
    public partial uint RefreshTime { get; }
    public partial uint MaxNum { get; }
    public partial StructArray<InternalType_BubbleList> BubbleList { get; }

    public partial struct InternalType_BubbleList
    {
        public partial uint BubbleType { get; }
        public partial uint BubbleWeight { get; }
        /// <summary>
        /// Set per entry of the period, so the same bubble type can have a different value in
        /// another period.
        /// </summary>
        public partial uint BubbleDelTime { get; }
    }
}

/// <summary>The bubbles ("dataconfig_firemeetbubble").</summary>
[ConfigTable]
public partial struct FireMeetBubble
{
    public partial uint BubbleID { get; }
    public partial string BubbleIcon { get; }
    public partial uint BubbleScore { get; }
}

/// <summary>Double-score periods ("dataconfig_firemeetdouble").</summary>
[ConfigTable]
public partial struct FireMeetDouble
{
    public partial uint StarDouble { get; }
    public partial uint EndDouble { get; }
    public partial uint DoubleScore { get; }
}

/// <summary>The dishes ("dataconfig_firemeetcooking").</summary>
[ConfigTable]
public partial struct FireMeetCooking
{
    public partial uint cakeID { get; }
    public partial string cakeName { get; }
    public partial string cakeIcon { get; }
    public partial StructArray<InternalType_FoodList> FoodList { get; }
    public partial string cakeDec { get; }

    public partial struct InternalType_FoodList
    {
        public partial uint FoodID { get; }
        /// <summary>
        /// Comes with Weight_max in the same element; reading it alone gives just part of what the
        /// dish says about a food.
        /// </summary>
        public partial uint Weight { get; }
        public partial uint Weight_max { get; }
    }
}

/// <summary>The foods ("dataconfig_firemeetfood").</summary>
[ConfigTable]
public partial struct FireMeetFood
{
    /// <summary>
    /// Matches the FoodID in a dish's FoodList, which lets several dishes share one name and icon.
    /// </summary>
    public partial uint FoodID { get; }
    public partial string FoodName { get; }
    public partial string FoodIcon { get; }
}

/// <summary>The boss boxes ("dataconfig_firemeetbossbox").</summary>
[ConfigTable]
public partial struct FireMeetBossBox
{
    public partial uint id { get; }
    /// <summary>
    /// A number despite its name, as is effectposition, which is therefore no list of coordinates
    /// like pos below.
    /// </summary>
    public partial uint effectname { get; }
    public partial uint effectposition { get; }
    public partial uint MaxPickTimes { get; }
    public partial StructArray<InternalType_PosList> PosList { get; }

    public partial struct InternalType_PosList
    {
        public partial Int32Array pos { get; }
    }
}
