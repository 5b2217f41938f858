namespace Trackvale.Engine;

/// <summary>
/// Plays a <see cref="ReplayFile"/> back into a runtime as its only input source. Before each frame the host
/// asks <see cref="TryBeginFrame"/> for the recorded frame time (and the recorded pause or resume is
/// delivered), then steps the runtime with exactly that time; the runtime's input latch then gets the
/// recorded input, and the time-of-day seeds the game takes are the recorded ones. With the same game,
/// seed, preferences and settings the run goes exactly as it went.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    private readonly ReplayFile _file;
    private readonly ReplayFrame _frame = new();
    private readonly Queue<int> _seeds = new();
    private int _position;
    private bool _warnedSeeds;

    public ReplayHeader Header => _file.Header;

    /// <summary>Frames begun so far.</summary>
    public long FramesPlayed { get; private set; }

    /// <summary>Every recorded frame has been begun.</summary>
    public bool Finished => FramesPlayed >= _file.FrameCount;

    public ReplayFile File => _file;

    private ReplayPlayer(ReplayFile file)
    {
        _file = file;
        _position = file.RecordsStart;
        ReadSeeds();
    }

    /// <summary>
    /// Makes the replay the runtime's input source and restarts its random numbers from the recorded seed.
    /// Create the runtime with <see cref="ReplayHeader.CreatePreferences"/> so it starts from the recorded
    /// preferences, and attach before the first scene is loaded.
    /// </summary>
    public static ReplayPlayer Attach(Runtime runtime, ReplayFile file)
    {
        var player = new ReplayPlayer(file);
        runtime.System<InputSystem>().Source = player;
        var seeding = runtime.System<Seeding>();
        // the recorded time-of-day seeds stand in for the clock, the fixed seed's included
        seeding.Begin(file.Header.Seed, isFixed: false);
        seeding.TimeOfDay = player.NextSeed;
        return player;
    }

    /// <summary>
    /// Reads the next recorded frame and delivers its pause notification; <paramref name="frameTime"/> is what
    /// the runtime must be stepped with. False when the recording is over.
    /// </summary>
    public bool TryBeginFrame(Runtime runtime, out float frameTime)
    {
        frameTime = 0f;
        if (Finished) return false;
        var r = new ReplayReader(_file.Data, _position, _file.Name);
        r.Byte(); // a frame record: the file was checked whole when it was read
        _frame.Read(ref r);
        _position = r.Position;
        ReadSeeds();
        FramesPlayed++;
        if (_frame.Pause >= 0) runtime.NotifyApplicationPause(_frame.Pause == 1);
        frameTime = _frame.FrameTime;
        return true;
    }

    void IInputSource.Fill(InputState next, float deltaTime)
    {
        if (FramesPlayed > 0) _frame.ApplyTo(next);
    }

    /// <summary>Queues the seed records that follow the frame just read.</summary>
    private void ReadSeeds()
    {
        var r = new ReplayReader(_file.Data, _position, _file.Name);
        while (!r.AtEnd && _file.Data[r.Position] == ReplayFrame.SeedRecord)
        {
            r.Byte();
            _seeds.Enqueue(r.Int32());
        }
        _position = r.Position;
    }

    private int NextSeed()
    {
        if (_seeds.TryDequeue(out var seed)) return seed;
        if (!_warnedSeeds)
        {
            _warnedSeeds = true;
            Log.Warning($"the replay '{_file.Name}' has gone differently from the recording (the game took a seed the recording did not)");
        }
        return _file.Header.Seed;
    }
}
