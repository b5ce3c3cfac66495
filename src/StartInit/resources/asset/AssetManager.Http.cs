using System.Security.Cryptography;
using System.Text;
using Engine;
using XTools;

namespace Tarn;

public static partial class AssetManager
{
    /// <summary>Largest image, in bytes, that <see cref="LoadHttp"/> downloads or reads from its cache.</summary>
    public static long HttpImageMaxBytes = 8L * 1024 * 1024;

    /// <summary>Loads the image at address <paramref name="file"/> as a sprite, through the local cache.</summary>
    public static IAsset LoadHttp(string file, Action<IAsset> onEnd)
        => LoadImp(file, typeof(Sprite), s_beginHttp, onEnd);

    private static readonly Action<AssetRequest> s_beginHttp = r => r.BeginLoadByHttp(null);

    /// <summary>
    /// The cache file of an address: "{0}Icon/{1}" with the text hash and, so that two addresses of one hash never
    /// share a file, the address's SHA-256; only digits, letters and "_" reach the file name.
    /// </summary>
    internal static string GetHttpCacheFile(string url)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(url ?? ""));
        string name = TextHash.Get(url).ToString() + "_" + Convert.ToHexStringLower(digest, 0, 16);
        return string.Format("{0}Icon/{1}", ResourcesPath.LocalTempPath, name);
    }

    public partial class AssetRequest
    {
        private IHttpDown _down;
        private string _downLocal;
        private string _downPart;
        private Func<bool> _pollDown;

        /// <summary>
        /// Reads the cached copy of the image, or downloads it. <paramref name="getURL"/>, when given, is asked for the
        /// address to download from and answers it through its callback.
        /// </summary>
        public void BeginLoadByHttp(Action<string, Action<string>> getURL)
        {
            AddLoading(1);
            string local = GetHttpCacheFile(assetPath);
            if (File.Exists(local))
            {
                try
                {
                    asset = LoadByFile(local);
                    if (asset != null)
                    {
                        TimerMgrObj.Instance.AddUpdate(_end);
                        return;
                    }
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    asset = null;
                }
                try
                {
                    File.Delete(local);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
            if (getURL != null) getURL(assetPath, url => BeginLoadByHttp(url, local));
            else BeginLoadByHttp(assetPath, local);
        }

        // The download goes to a side file that becomes the cache copy only once it is complete, so a partial file is
        // never taken for a cached image.
        private void BeginLoadByHttp(string url, string localFile)
        {
            _downLocal = localFile;
            _downPart = localFile + ".part";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(localFile));
                _down = HttpFactory.Down(url, _downPart, 0, false);
            }
            catch (Exception e)
            {
                Log.Error("assetPath:{0} error:{1}", assetPath, e.Message);
                // Ended on the next frame: this may still be inside the call that started the load.
                _down = null;
                _downLocal = null;
                _downPart = null;
                TimerMgrObj.Instance.AddUpdate(_end);
                return;
            }
            _pollDown ??= PollDown;
            TimerMgrObj.Instance.AddUpdate(_pollDown);
        }

        private bool PollDown()
        {
            var down = _down;
            if (!down.isDone)
            {
                if (down.size <= HttpImageMaxBytes && down.bytesDownloaded <= HttpImageMaxBytes) return true;
                down.OnDispose();
                Log.Error("assetPath:{0} error:{1}", assetPath, "image larger than " + HttpImageMaxBytes + " bytes");
                DeletePart();
                FinishDown();
                return false;
            }
            if (down.error != null)
            {
                Log.Error("assetPath:{0} error:{1}", assetPath, down.error);
            }
            else
            {
                try
                {
                    File.Move(_downPart, _downLocal, true);
                    asset = LoadByFile(_downLocal);
                    if (asset == null) File.Delete(_downLocal);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                    asset = null;
                }
            }
            FinishDown();
            return false;
        }

        private void DeletePart()
        {
            try
            {
                if (File.Exists(_downPart)) File.Delete(_downPart);
                if (File.Exists(_downPart + "_size_")) File.Delete(_downPart + "_size_");
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }

        private void FinishDown()
        {
            _down = null;
            _downLocal = null;
            _downPart = null;
            End();
        }

        /// <summary>A sprite over a texture made from the encoded image in <paramref name="file"/>; null when the image is
        /// too large or cannot be decoded.</summary>
        public EngineObject LoadByFile(string file)
        {
            var info = new FileInfo(file);
            if (info.Length > HttpImageMaxBytes)
            {
                Log.Error("assetPath:{0} error:{1}", assetPath, "image larger than " + HttpImageMaxBytes + " bytes");
                return null;
            }
            var bytes = File.ReadAllBytes(file);
            var tex = new Texture2D(1, 1);
            if (!tex.LoadImage(bytes))
            {
                EngineObject.DestroyImmediate(tex);
                return null;
            }
            texture = tex;
            return Sprite.Create(tex, new Rect(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f));
        }
    }
}
