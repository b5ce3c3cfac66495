/*
 * Builds text reports on the asset system from the manager's live tables and counters. The
 * detailed report writes one line per request, then lets the bundle layers append to the same
 * builder, while the summary gives only totals.
 */
using System.Text;

namespace Tarn;

public static partial class AssetManager
{
    private static string s_VersionInfo;

    /// <summary>"app:{0}\nres:{1}", made on first use and kept.</summary>
    public static string VersionInfo
    {
        get
        {
            // With no resource pack or config at the first read, the res part is empty and stays
            // so, because the finished string is kept.
            if (s_VersionInfo == null)
                s_VersionInfo = string.Format("app:{0}\nres:{1}", ProgramConfig.Default.version, ResourcesPack.Instance?.config?.version);
            return s_VersionInfo;
        }
    }

    public static void GetDebugInfo(StringBuilder sb)
    {
        sb.AppendLine("AssetRequest Count:" + requests.Count);
        foreach (var r in requests.Values)
        {
            sb.AppendFormat("asset:{0} refCount:{1}", r.assetPath, r.RefCount);
            sb.AppendLine();
        }
    }

    public static string GetDebugInfo()
    {
        var sb = new StringBuilder();
        GetDebugInfo(sb);
        ABManager.GetDebugInfo(sb);
        AssetBundleLoad.GetDebugInfo(sb);
        return sb.ToString();
    }

    public static void GetSummaryInfo(StringBuilder sb)
    {
        sb.AppendFormat("资源总数:{0}/{1}", ZeroCount, requests.Count);
        sb.AppendLine();
        sb.AppendFormat("AB总数:{0}", AssetBundleLoad.TotalCount);
        sb.AppendLine();
    }
}
