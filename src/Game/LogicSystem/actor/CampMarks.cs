namespace NS_Actor
{
    /// <summary>
    /// A count that moves whenever a value the camp rules read of a monster changes (its data record, its master, a
    /// record's faction or group camp): an answer kept from those values holds while the count stands.
    /// </summary>
    public static class CampMarks
    {
        public static int Version { get; private set; }

        internal static void Moved() => Version++;
    }
}
