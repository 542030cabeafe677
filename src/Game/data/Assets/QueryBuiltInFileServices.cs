using Platform.Assets;

/// <summary>The built-in file query of the host mode: whether a stored file ships in the package's built-in folder.</summary>
public class QueryBuiltInFileServices : IBuiltinQueryServices
{
    public bool Query(string fileName)
    {
        var folder = AssetPackageSystem.TryGetPackage(AssetsMgr.DefaultPackageName)?.BuiltinFolderName ?? "Packages/" + AssetsMgr.DefaultPackageName;
        return BuiltinFiles.Exists(folder + "/" + fileName);
    }
}
