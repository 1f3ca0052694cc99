using Stillwend.Engine.Inputs;
using Stillwend.Engine.Logging;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Video;

namespace Stillwend;

/// <summary>A developer test of video playback: each key press plays the next file of the list, round and round.</summary>
public sealed class TestLoopScript : Behaviour
{
    public string[] videos = [];
    public MediaPlayer? player;
    public int index;

    private bool warnedEmpty;

    /// <inheritdoc/>
    protected override void Start() => player = GetComponent<MediaPlayer>();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Input.anyKeyDown) PlayNext();
    }

    /// <summary>Plays the next file, from the streaming-assets folder; with no files it warns once and does nothing.</summary>
    public void PlayNext()
    {
        if (videos == null || videos.Length == 0)
        {
            if (!warnedEmpty) Logger.Write(Enums.LoggingLevel.Warning, "TestLoopScript has no videos to play");
            warnedEmpty = true;
            return;
        }
        if (index % videos.Length == 0) index = 0;
        EngineLog.Error("Playing " + videos[index]);
        player?.OpenMedia(MediaLocation.StreamingAssets, videos[index], true);
        index++;
    }
}
