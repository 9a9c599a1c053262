namespace cs;

// The resource store's manifest files, one message per file ("MainFest.ab", "Assets2BundleMapping.ab",
// "AllAsset2ABDepMap.ab"). The two similar names are two different layouts; the stored files fix both.

/// <summary>"MainFest.ab": every bundle name and each bundle's direct dependencies as indices into the names.</summary>
[ProtoMessage]
public partial class AllAssetbundleInfo
{
    [ProtoField(1)] private List<string>? _allname;
    [ProtoField(2)] private List<AssetbundleDep>? _datas;
}

[ProtoMessage]
public partial class AssetbundleDep
{
    [ProtoField(1, Required = true)] private string? _bundleName;
    [ProtoField(2)] private List<int>? _dep;
}

/// <summary>"Assets2BundleMapping.ab": for every asset its map key, its name inside its bundle and the bundles it needs.</summary>
[ProtoMessage]
public partial class AllAssetBundleInfo
{
    [ProtoField(1)] private List<string>? _allBundleName;
    [ProtoField(2)] private List<Asset2ABMap>? _datas;
}

[ProtoMessage]
public partial class Asset2ABMap
{
    [ProtoField(1, Required = true)] private string? _assetName;
    [ProtoField(2, Required = true)] private string? _assetPath;
    [ProtoField(3)] private List<int>? _dep;
}

/// <summary>"AllAsset2ABDepMap.ab": per asset, pairs of a main bundle and the bundles that main bundle needs.</summary>
[ProtoMessage]
public partial class AllAsset2ABDepInfo
{
    [ProtoField(1)] private List<Asset2ABDepMap>? _abDepMap;
}

[ProtoMessage]
public partial class Asset2ABDepMap
{
    [ProtoField(1, Required = true)] private string? _assetName;
    [ProtoField(2)] private List<ABDepIndexMap>? _depIndex;
}

[ProtoMessage]
public partial class ABDepIndexMap
{
    [ProtoField(1)] private int _mainABIndex;
    [ProtoField(2)] private List<int>? _depABIndex;
}

/// <summary>Asset paths with a hash and dependency path indices; kept for its layout, nothing reads or writes it.</summary>
[ProtoMessage]
public partial class CSAssetDependInfo
{
    [ProtoField(1)] private List<string>? _AssetPathArray;
    [ProtoField(2)] private List<CSAssetDependObj>? _AssetDependArray;
}

[ProtoMessage]
public partial class CSAssetDependObj
{
    [ProtoField(1)] private uint _AssetPathIndex;
    [ProtoField(2, Required = true)] private string? _AssetHash;
    [ProtoField(3)] private List<uint>? _AssetDependPaths;
}
