using Engine;

namespace Kp
{
    /// <summary>
    /// Plays a packed video into a raw image through a temporary render texture: no taller than the screen (scaled
    /// down by the device tier when the video is taller), kept across plays while enabled and given back when
    /// disabled. The sound goes to the audio source on its own object. The player's prepared event is subscribed once
    /// however often <see cref="BeginPlay()"/> is called.
    /// </summary>
    public class PlayVideoRawImage : Behaviour
    {
        public VideoPlayer video;
        public RawImage rawImage;
        public RenderTexture rt;
        public string url;
        public float startTime = -1f;
        public bool isStartPlaying;

        [NonSerialized] private VideoPlayer _subscribed;
        [NonSerialized] private Action<VideoPlayer> _onPrepared;

        public bool isPlayEnd => isStartPlaying && (video == null || !video.IsPlaying);

        /// <summary>The local file holding the packed resource <see cref="url"/>.</summary>
        public string GetURL() => TextLoad.GetFileaAddress(url);

        public float GetScale() => (int)DeviceInfo.type switch
        {
            0 => 1.0f,
            1 => 0.8f,
            _ => 0.5f,
        };

        public void BeginPlay(string url)
        {
            this.url = url;
            BeginPlay();
        }

        public void BeginPlay()
        {
            if (video == null) return;
            if (rawImage != null) rawImage.Enabled = false;
            video.Url = GetURL() ?? string.Empty;
            video.RenderMode = VideoRenderMode.RenderTexture;
            isStartPlaying = false;
            SceneObject.SetActive(true);
            if (!ReferenceEquals(_subscribed, video))
            {
                _onPrepared ??= OnPrepared;
                if (_subscribed != null) _subscribed.PrepareCompleted -= _onPrepared;
                video.PrepareCompleted += _onPrepared;
                _subscribed = video;
            }
            video.Prepare();
        }

        private void OnPrepared(VideoPlayer source)
        {
            isStartPlaying = true;
            if (rt == null)
            {
                int w = source.Width, h = source.Height;
                if (h > Screen.Height)
                {
                    float k = GetScale() * Screen.Height / h;
                    w = (int)(k * w);
                    h = (int)(k * h);
                }
                rt = RenderTexture.GetTemporary(Math.Max(1, w), Math.Max(1, h), 0);
            }
            source.TargetTexture = rt;
            source.AudioOutputMode = VideoAudioOutputMode.AudioSource;
            source.SetTargetAudioSource(0, GetComponent<AudioSource>());
            source.EnableAudioTrack(0, true);
            if (rawImage != null)
            {
                AspectRatioFitter fitter = rawImage.GetComponent<AspectRatioFitter>();
                if (fitter != null) fitter.AspectRatio = (float)rt.Width / rt.Height;
                rawImage.Enabled = true;
                rawImage.Texture = rt;
            }
            startTime = XTools.TimerMgrObj.realtimeSinceStartup;
            source.Play();
        }

        protected override void OnCreated()
        {
            if (rawImage != null) rawImage.Enabled = false;
        }

        protected override void OnDisabled()
        {
            if (rt == null) return;
            RenderTexture.ReleaseTemporary(rt);
            rt = null;
        }

        protected override void OnDestroyed()
        {
            if (_subscribed != null && _onPrepared != null) _subscribed.PrepareCompleted -= _onPrepared;
            _subscribed = null;
        }
    }
}
