namespace Arena.Game.Frame;

public static class UriExtensions
{
    /// <summary>
    /// Joins path segments onto an absolute address with exactly one "/" at each joint and returns
    /// a new address; <paramref name="uri"/> is left as it is. A "/" at the end of the last segment
    /// (or an empty last segment) leaves a trailing "/"; an empty segment in the middle leaves no trace.
    /// </summary>
    public static Uri Append(this Uri uri, params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(uri);
        ArgumentNullException.ThrowIfNull(paths);
        string text = uri.AbsoluteUri;
        foreach (string segment in paths)
        {
            ArgumentNullException.ThrowIfNull(segment, nameof(paths));
            text = string.Format("{0}/{1}", text.TrimEnd('/'), segment.TrimStart('/'));
        }
        return new Uri(text, UriKind.Absolute);
    }
}
