namespace Korvane.Platform.Audio;

/// <summary>
/// Renders an <see cref="AudioSystem"/>'s voices into interleaved stereo float samples for a sound device. It follows
/// voices by id with its own play cursors, so the game's time stays the authority on what plays (deterministic
/// headless) while the device gets a click-free stream: gains and pans glide over each buffer, a voice that the game
/// stops fades out over a few milliseconds, and a voice that ran out in the game but not yet in the stream plays on
/// to its end.
/// </summary>
public sealed class AudioMixer
{
    private const float FadeOutSeconds = 0.008f;
    private const float MaxTailSeconds = 0.25f;

    private readonly List<MixVoice> _active = new();
    private readonly Stack<MixVoice> _pool = new();
    private AudioSystem? _source;

    /// <summary>Creates a mixer producing <paramref name="outputRate"/> frames per second.</summary>
    public AudioMixer(int outputRate = 48000) => OutputRate = outputRate is >= 8000 and <= 192000 ? outputRate : 48000;

    /// <summary>Frames per second of the output.</summary>
    public int OutputRate { get; }

    /// <summary>The voices being rendered (for diagnostics).</summary>
    public int ActiveVoiceCount => _active.Count;

    /// <summary>
    /// Takes the current state of <paramref name="system"/>'s voices (or none, when no scene plays sound). Call once
    /// per game frame before <see cref="Render"/>.
    /// </summary>
    public void Sync(AudioSystem? system)
    {
        if (!ReferenceEquals(system, _source))
        {
            // A new scene: what the old one played fades out rather than being cut.
            for (int i = 0; i < _active.Count; i++) _active[i].Release(hardStop: true);
            _source = system;
        }

        for (int i = 0; i < _active.Count; i++) _active[i].Seen = false;
        if (system != null)
        {
            var voices = system.Voices;
            for (int i = 0; i < voices.Count; i++)
            {
                var v = voices[i];
                var mv = Find(v.Id);
                if (mv == null)
                {
                    mv = _pool.Count > 0 ? _pool.Pop() : new MixVoice();
                    mv.Start(v, OutputRate);
                    _active.Add(mv);
                }

                mv.Seen = true;
                mv.Follow(v);
            }
        }

        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].Seen && !_active[i].Released) _active[i].Release(hardStop: false);
    }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right …) with the next frames of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        int frames = stereo.Length / 2;
        if (frames == 0) return;
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var mv = _active[i];
            if (mv.Render(stereo, frames, OutputRate)) continue;
            _active.RemoveAt(i);
            mv.Clip = null;
            _pool.Push(mv);
        }

        // Many loud voices at once must not wrap around: soft-limit anything above the knee.
        for (int i = 0; i < stereo.Length; i++)
        {
            float s = stereo[i];
            float a = MathF.Abs(s);
            if (a > 0.8f) stereo[i] = MathF.Sign(s) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
        }
    }

    private MixVoice? Find(long id)
    {
        for (int i = 0; i < _active.Count; i++)
            if (_active[i].Id == id && !_active[i].Released) return _active[i];
        return null;
    }

    private sealed class MixVoice
    {
        public long Id;
        public SoundClip? Clip;
        public double Cursor;        // in clip frames
        public float Gain, TargetGain;
        public float Pan, TargetPan;
        public float Pitch = 1f;
        public bool Loop, Paused, Seen, Released, FadingOut;
        public float TailLeft;

        public void Start(AudioVoice v, int outputRate)
        {
            Id = v.Id;
            Clip = v.Clip;
            Cursor = v.Time * v.Clip.SampleRate;
            Gain = TargetGain = v.Gain;
            Pan = TargetPan = v.Pan;
            Released = FadingOut = false;
            TailLeft = MaxTailSeconds;
        }

        public void Follow(AudioVoice v)
        {
            TargetGain = v.Gain;
            TargetPan = v.Pan;
            Pitch = v.Pitch;
            Loop = v.Loop;
            Paused = v.IsPaused;
        }

        public void Release(bool hardStop)
        {
            Released = true;
            bool wasLooping = Loop;
            Loop = false;
            // A one-time sound near its end ran out in the game a little before the stream: let it play out.
            // Anything else was stopped by the game: fade it quickly rather than click.
            bool nearEnd = Clip != null && (Clip.FrameCount - Cursor) / Clip.SampleRate < MaxTailSeconds;
            FadingOut = hardStop || wasLooping || !nearEnd || Paused;
            if (FadingOut) TargetGain = 0f;
        }

        /// <summary>Adds this voice to the buffer; false when it has finished.</summary>
        public bool Render(Span<float> stereo, int frames, int outputRate)
        {
            var clip = Clip;
            if (clip == null) return false;
            float fadeStep = FadingOut ? Gain / MathF.Max(1f, FadeOutSeconds * outputRate) : 0f;
            float gainStep = FadingOut ? -fadeStep : (TargetGain - Gain) / frames;
            float panStep = (TargetPan - Pan) / frames;
            if (Paused && !FadingOut)
            {
                Gain = TargetGain;
                Pan = TargetPan;
                return true;
            }

            double step = Paused ? 0.0 : clip.SampleRate * (double)Pitch / outputRate;
            int clipFrames = clip.FrameCount;
            float g = Gain, p = Pan;
            for (int f = 0; f < frames; f++)
            {
                if (Cursor >= clipFrames)
                {
                    if (!Loop || clipFrames == 0) return Finish(g, p);
                    Cursor %= clipFrames;
                }

                int i0 = (int)Cursor;
                float frac = (float)(Cursor - i0);
                int i1 = i0 + 1 < clipFrames ? i0 + 1 : (Loop ? 0 : i0);
                float l = clip.Sample(i0, 0) + (clip.Sample(i1, 0) - clip.Sample(i0, 0)) * frac;
                float r = clip.Channels == 1 ? l : clip.Sample(i0, 1) + (clip.Sample(i1, 1) - clip.Sample(i0, 1)) * frac;

                // Constant-power pan keeps a sound equally loud as it crosses the middle.
                float angle = (p + 1f) * (MathF.PI / 4f);
                stereo[2 * f] += l * g * MathF.Cos(angle);
                stereo[2 * f + 1] += r * g * MathF.Sin(angle);

                Cursor += step;
                g += gainStep;
                p += panStep;
                if (FadingOut && g <= 0f) return Finish(0f, p);
            }

            Gain = FadingOut ? MathF.Max(0f, g) : TargetGain;
            Pan = TargetPan;
            if (Released && !FadingOut)
            {
                TailLeft -= frames / (float)outputRate;
                if (TailLeft <= 0f) return false;
            }

            return true;
        }

        private bool Finish(float g, float p)
        {
            Gain = g;
            Pan = p;
            return false;
        }
    }
}
