/*
 * Runs LocalFileRequest the way engine code would, yielding it from a routine and stepping frames
 * until the routine resumes. Test files are written to a temp folder and addressed by file URL;
 * the Await helper starts the request, drives the TestWorld and returns the finished request for
 * checking. The cases cover pictures, WAV and MP3 clips, failures with their error text, and the
 * mapping from address to path.
 */
using System.Collections;
using Stillwend.Engine.Objects;
using Stillwend.Engine.Storage;
using Stillwend.Engine.Tests.Audio;
using Stillwend.Engine.Tests.Video;

namespace Stillwend.Engine.Tests.Storage;

/// <summary>Pictures and clips requested from local file addresses, awaited by a routine.</summary>
public class LocalFileRequestTests : IDisposable
{
    private readonly TestWorld t = new();
    private readonly string folder = Directory.CreateTempSubdirectory("stillwend-local-request").FullName;

    /// <summary>
    /// The world is shut down before the folder it may still be reading from is removed.
    /// </summary>
    public void Dispose()
    {
        t.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the routine a component to run on.
    /// </summary>
    private sealed class Host : Behaviour { }

    /// <summary>
    /// On Unix the folder starts with a slash, so the address has four in a row, a form the PathOf
    /// cases at the end also cover.
    /// </summary>
    private string Address(string name) => "file:///" + folder + "/" + name;

    /// <summary>Starts the request in a routine and steps frames until the routine has resumed after it.</summary>
    private (LocalFileRequest Request, int Frames) Await(Func<LocalFileRequest> start)
    {
        LocalFileRequest? request = null;
        bool resumed = false;
        IEnumerator Wait()
        {
            // The request is created inside the routine, so its whole life falls within stepped
            // frames.
            request = start();
            yield return request;
            resumed = true;
        }
        new GameObject("host").AddComponent<Host>().StartRoutine(Wait());
        int frames = 0;
        // Gives up after 720 frames, so a request that never finishes fails the assertion below
        // instead of hanging. The one-millisecond sleep leaves time for work on other threads.
        while (!resumed && frames < 72 * 10)
        {
            t.Frame();
            frames++;
            if (!resumed) Thread.Sleep(1);
        }
        Assert.True(resumed, "the routine never resumed after the request");
        return (request!, frames);
    }

    [Fact]
    public void APictureAndAClipOfEachEncodingArriveThroughTheRoutine()
    {
        VideoFixture.WritePng(Path.Combine(folder, "cover.png"), 6, 4, 200, 100, 50);
        File.WriteAllBytes(Path.Combine(folder, "voice.wav"), AudioFixture.Wav(AudioFixture.Sine(440, 8000, 0.25), 1, 8000));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "low8k.mp3"), Path.Combine(folder, "voice.mp3"));

        var picture = Await(() => LocalFileRequest.GetTexture(Address("cover.png"))).Request;
        Assert.False(picture.isError, picture.error);
        Assert.Null(picture.error);
        Assert.Equal((6, 4), (picture.texture!.width, picture.texture.height));

        var wav = Await(() => LocalFileRequest.GetAudioClip(Address("voice.wav"), AudioFileType.Wav)).Request;
        Assert.False(wav.isError, wav.error);
        // The 0.25 seconds written above must come back to two decimals, which ties the clip's
        // length to both its sample count and its rate.
        Assert.Equal(0.25, wav.audioClip!.length, 2);

        var mp3 = Await(() => LocalFileRequest.GetAudioClip(Address("voice.mp3"), AudioFileType.Mpeg)).Request;
        Assert.False(mp3.isError, mp3.error);
        Assert.True(mp3.audioClip!.length > 0);
    }

    /// <summary>
    /// A null content writes no file, "mp3" and "wav" put real audio of that kind under the given
    /// name, and other text is written as it is. A WAV named voice.mp3 must therefore be refused
    /// for its content, whatever its extension says.
    /// </summary>
    [Theory]
    [InlineData("picture", "absent.png", null, "no such file")]
    [InlineData("picture", "notes.png", "plain words", "Not a picture")]
    [InlineData("wav", "absent.wav", null, "no such file")]
    [InlineData("wav", "voice.wav", "mp3", "Not a WAV file")]
    [InlineData("mpeg", "voice.mp3", "wav", "Not an MPEG audio file")]
    [InlineData("mpeg", "voice.mp3", "plain words", "Not an MPEG audio file")]
    public void AMissingOrWrongFileEndsWithTheErrorFlagAndText(string kind, string name, string? content, string because)
    {
        string path = Path.Combine(folder, name);
        if (content == "mp3") File.Copy(Path.Combine(AppContext.BaseDirectory, "Audio", "Fixtures", "low8k.mp3"), path);
        else if (content == "wav") File.WriteAllBytes(path, AudioFixture.Wav(AudioFixture.Sine(440, 8000, 0.1), 1, 8000));
        else if (content != null) File.WriteAllText(path, content);

        var request = Await(() => kind switch
        {
            "picture" => LocalFileRequest.GetTexture(Address(name)),
            "wav" => LocalFileRequest.GetAudioClip(Address(name), AudioFileType.Wav),
            _ => LocalFileRequest.GetAudioClip(Address(name), AudioFileType.Mpeg),
        }).Request;

        // A failed request has to count as done too, or the routine would go on waiting for it.
        Assert.True(request.isDone);
        Assert.True(request.isError);
        Assert.Contains(because, request.error);
        Assert.Null(request.texture);
        Assert.Null(request.audioClip);
    }

    /// <summary>
    /// Three or four slashes lead to the same absolute path, %20 becomes a space, a drive letter
    /// loses the slash before it, and a plain path passes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("file:///home/u/data/a.png", "/home/u/data/a.png")]
    [InlineData("file:////home/u/data/a.png", "/home/u/data/a.png")]
    [InlineData("file:///home/u/my%20data/a.png", "/home/u/my data/a.png")]
    [InlineData("file:///C:/data/a.png", "C:/data/a.png")]
    [InlineData("/home/u/a.png", "/home/u/a.png")]
    public void AFileAddressNamesItsLocalPath(string address, string path) => Assert.Equal(path, LocalFileRequest.PathOf(address));
}
