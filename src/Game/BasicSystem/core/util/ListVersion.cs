/// <summary>A list's own change count: every add, insert, remove, slot write, clear or sort moves it, so an answer
/// kept from a list's contents holds while the count stands.</summary>
internal static class ListVersion<T>
{
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "_version")]
    public static extern ref int Of(List<T> list);
}
