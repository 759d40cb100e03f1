using Arena.Engine.Scene;

namespace Arena.Engine.Animation;

/// <summary>
/// The editor's handle on a skeleton: either data set directly or a JSON file (relative paths are
/// resolved beside the executable, where the content's "skeletons" folder is copied). Loaded once.
/// </summary>
public sealed class SkeletonDataAsset : DataAsset
{
    SkeletonData? data;
    bool loadFailed;

    public string? jsonPath { get; set; }

    public static SkeletonDataAsset FromFile(string path) =>
        new() { name = Path.GetFileNameWithoutExtension(path), jsonPath = path };

    public static SkeletonDataAsset FromData(SkeletonData data) => new() { name = data.Name, data = data };

    /// <summary>The skeleton, or null (after one logged error) when the file is missing or broken.</summary>
    public SkeletonData? GetSkeletonData()
    {
        if (data != null || loadFailed) return data;
        if (string.IsNullOrEmpty(jsonPath))
        {
            Logging.Debug.LogError($"Skeleton asset '{name}' has neither data nor a file.");
            loadFailed = true;
            return null;
        }
        string path = Path.IsPathRooted(jsonPath) ? jsonPath : Path.Combine(AppContext.BaseDirectory, jsonPath);
        data = SkeletonJson.Load(path);
        loadFailed = data == null;
        return data;
    }
}
