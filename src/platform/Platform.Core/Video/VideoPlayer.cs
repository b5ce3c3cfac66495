using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Plays a video file through the ffmpeg program: <see cref="Prepare"/> reads its size and frame rate (and its sound
/// into a clip) on a worker thread and raises <see cref="PrepareCompleted"/> on the main thread; <see cref="Play"/>
/// decodes frames on a worker (at most a few ahead, in pooled buffers) and shows each at its time on
/// <see cref="TargetTexture"/>; the sound plays through the audio source set for track 0. The end raises
/// <see cref="LoopPointReached"/> (and starts again when <see cref="IsLooping"/>). A missing program or file is an
/// error in the log and on <see cref="ErrorReceived"/>; the player then stays unprepared.
/// </summary>
public class VideoPlayer : Behaviour
{
    private const int AudioRate = 44100;
    private const int FramesAhead = 3;
    private const long MaxAudioBytes = 64L << 20;

    private readonly BlockingCollection<byte[]> _ready = new(FramesAhead);
    private readonly ConcurrentBag<byte[]> _free = new();
    private Process? _decoder;
    private Thread? _reader;
    private volatile bool _ended;
    private int _generation;
    private bool _playAfterPrepare;
    private bool _preparing;
    private double _playTime;
    private int _shownFrame;
    private AudioSource? _audioTarget;
    private AudioClip? _clip;
    private Color32[]? _upload;
    private string? _preparedUrl;

    public string Url = "";

    public VideoRenderMode RenderMode = VideoRenderMode.RenderTexture;

    public RenderTexture? TargetTexture;

    public VideoAudioOutputMode AudioOutputMode = VideoAudioOutputMode.AudioSource;

    public bool IsLooping;

    /// <summary>Raised on the main thread once the video's facts are known.</summary>
    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised on the main thread when the last frame has been shown.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Raised on the main thread with the reason when the video cannot be prepared or decoded.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public double FrameRate { get; private set; }

    /// <summary>Frames shown since the play started.</summary>
    public long Frame => _shownFrame;

    /// <summary>Sound tracks the player can route (one when the file has sound).</summary>
    public ushort ControlledAudioTrackCount { get; private set; }

    private bool _audioTrackEnabled = true;

    public void SetTargetAudioSource(ushort track, AudioSource? source)
    {
        if (track == 0) _audioTarget = source;
    }

    public void EnableAudioTrack(ushort track, bool enabled)
    {
        if (track == 0) _audioTrackEnabled = enabled;
    }

    /// <summary>
    /// Reads the video's facts; a player already prepared for the same <see cref="Url"/> raises
    /// <see cref="PrepareCompleted"/> again on the next frame, a changed one is stopped and prepared anew.
    /// </summary>
    public void Prepare()
    {
        if (IsPrepared && _preparedUrl != Url)
        {
            Stop();
            IsPrepared = false;
        }
        if (IsPrepared)
        {
            int g = _generation;
            MainThread.Post(() =>
            {
                if (g != _generation || IsDestroyed || !IsPrepared) return;
                try { PrepareCompleted?.Invoke(this); }
                catch (Exception e) { EngineLog.Exception(e); }
            });
            return;
        }
        if (_preparing) return;
        _preparing = true;
        string url = Url;
        int generation = _generation;
        ThreadPool.QueueUserWorkItem(_ =>
        {
            string? error = "no video file " + url;
            FfmpegProcess.Probe? probe = File.Exists(url) ? FfmpegProcess.ProbeFile(url, out error) : null;
            float[]? samples = probe is { HasAudio: true } ? ReadAudio(url) : null;
            MainThread.Post(() => Prepared(generation, probe, samples, error));
        });
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            _playAfterPrepare = true;
            Prepare();
            return;
        }
        if (IsPlaying) return;
        StartDecoding();
    }

    public void Pause()
    {
        IsPlaying = false;
        _audioTarget?.Pause();
    }

    /// <summary>Stops and forgets the position; the preparation is kept.</summary>
    public void Stop()
    {
        IsPlaying = false;
        _playAfterPrepare = false;
        StopDecoding();
        if (_audioTarget != null && _audioTarget.Clip == _clip) _audioTarget.Stop();
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        _playTime += Time.DeltaTime;
        int due = (int)(_playTime * FrameRate);
        byte[]? latest = null;
        while (_shownFrame <= due && _ready.TryTake(out byte[]? frame))
        {
            if (latest != null) _free.Add(latest);
            latest = frame;
            _shownFrame++;
        }
        if (latest != null)
        {
            Show(latest);
            _free.Add(latest);
        }
        else if (_ended && _ready.Count == 0)
        {
            IsPlaying = false;
            StopDecoding();
            try { LoopPointReached?.Invoke(this); }
            catch (Exception e) { EngineLog.Exception(e); }
            if (IsLooping && IsActiveAndEnabled) StartDecoding();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed()
    {
        Stop();
        _generation++;
        if (_clip != null) Destroy(_clip);
    }

    private void Prepared(int generation, FfmpegProcess.Probe? probe, float[]? samples, string? error)
    {
        if (generation != _generation || IsDestroyed) return;
        _preparing = false;
        if (probe is not { } p)
        {
            string reason = "Video " + Url + " cannot be played: " + (error ?? "unknown error") + ".";
            EngineLog.Error(reason);
            try { ErrorReceived?.Invoke(this, reason); }
            catch (Exception e) { EngineLog.Exception(e); }
            _playAfterPrepare = false;
            return;
        }
        _preparedUrl = Url;
        Width = p.Width;
        Height = p.Height;
        FrameRate = p.FrameRate;
        if (_clip != null) Destroy(_clip);
        _clip = null;
        ControlledAudioTrackCount = 0;
        if (samples is { Length: > 0 })
        {
            _clip = AudioClip.Create(Path.GetFileNameWithoutExtension(Url), samples.Length / 2, 2, AudioRate);
            _clip.SetData(samples, 0);
            ControlledAudioTrackCount = 1;
        }
        IsPrepared = true;
        try { PrepareCompleted?.Invoke(this); }
        catch (Exception e) { EngineLog.Exception(e); }
        if (_playAfterPrepare)
        {
            _playAfterPrepare = false;
            Play();
        }
    }

    private void StartDecoding()
    {
        StopDecoding();
        Process? decoder = FfmpegProcess.StartVideo(Url, out string? error);
        if (decoder is null)
        {
            EngineLog.Error("Video " + Url + " cannot be played: " + error + ".");
            return;
        }
        decoder.StandardInput.Close();
        _decoder = decoder;
        _ended = false;
        _playTime = 0;
        _shownFrame = 0;
        IsPlaying = true;
        int frameBytes = Width * Height * 4;
        Stream output = decoder.StandardOutput.BaseStream;
        var errors = decoder.StandardError;
        _ = errors.ReadToEndAsync();
        _reader = new Thread(() => ReadFrames(output, frameBytes)) { IsBackground = true, Name = "video decode" };
        _reader.Start();
        if (AudioOutputMode == VideoAudioOutputMode.AudioSource && _audioTrackEnabled && _audioTarget != null && _clip != null)
        {
            _audioTarget.Clip = _clip;
            _audioTarget.Play();
        }
    }

    private void ReadFrames(Stream output, int frameBytes)
    {
        try
        {
            while (true)
            {
                byte[] buffer = _free.TryTake(out byte[]? b) && b.Length == frameBytes ? b : new byte[frameBytes];
                int got = 0;
                while (got < frameBytes)
                {
                    int n = output.Read(buffer, got, frameBytes - got);
                    if (n <= 0) return;
                    got += n;
                }
                _ready.Add(buffer);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The decoder was stopped.
        }
        finally
        {
            _ended = true;
        }
    }

    private void StopDecoding()
    {
        Process? decoder = _decoder;
        _decoder = null;
        if (decoder != null)
        {
            try { if (!decoder.HasExited) decoder.Kill(); }
            catch (InvalidOperationException) { }
            // Unblock a reader waiting for room.
            while (_ready.TryTake(out byte[]? f)) _free.Add(f);
            _reader?.Join(2000);
            decoder.Dispose();
        }
        _reader = null;
        while (_ready.TryTake(out byte[]? f)) _free.Add(f);
    }

    private void Show(byte[] rgbaTopFirst)
    {
        if (RenderMode != VideoRenderMode.RenderTexture || TargetTexture == null || TargetTexture.IsDestroyed) return;
        int tw = TargetTexture.Width, th = TargetTexture.Height;
        int n = tw * th;
        if (_upload == null || _upload.Length != n) _upload = new Color32[n];
        // Nearest-texel scale into the target; texture rows are kept bottom row first.
        for (int y = 0; y < th; y++)
        {
            int sy = (th - 1 - y) * Height / th;
            int row = y * tw;
            for (int x = 0; x < tw; x++)
            {
                int s = (sy * Width + x * Width / tw) * 4;
                _upload[row + x] = new Color32(rgbaTopFirst[s], rgbaTopFirst[s + 1], rgbaTopFirst[s + 2], rgbaTopFirst[s + 3]);
            }
        }
        TargetTexture.SetPixels32(_upload);
        TargetTexture.Apply();
    }

    private static float[]? ReadAudio(string url)
    {
        using Process? p = FfmpegProcess.StartAudio(url, AudioRate, out _);
        if (p is null) return null;
        p.StandardInput.Close();
        _ = p.StandardError.ReadToEndAsync();
        using var bytes = new MemoryStream();
        var buffer = new byte[1 << 16];
        int n;
        while ((n = p.StandardOutput.BaseStream.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (bytes.Length + n > MaxAudioBytes)
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                break;
            }
            bytes.Write(buffer, 0, n);
        }
        p.WaitForExit();
        ReadOnlySpan<byte> pcm = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        var samples = new float[pcm.Length / 2];
        for (int i = 0; i < samples.Length; i++) samples[i] = (short)(pcm[2 * i] | pcm[2 * i + 1] << 8) / 32768f;
        return samples;
    }
}
