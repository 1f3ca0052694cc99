using Stillwend.Engine.Audio;
using Stillwend.Engine.Objects;

namespace Stillwend;

/// <summary>The one audio manager of the application, on the audio configuration's template.</summary>
public sealed partial class AudioManager : Behaviour
{
    /// <summary>The background-music source.</summary>
    public AudioSource? Music;
}
