namespace NS_DataCenter;

/// <summary>The kernel's data service as the rest of the client sees it.</summary>
public interface IDataCenter
{
    T? GetDataType<T>() where T : class;
    IResBinData? GetResBinData();
}
