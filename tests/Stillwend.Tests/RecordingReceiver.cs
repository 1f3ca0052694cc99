using Stillwend.Engine.Objects;

namespace Stillwend.Tests;

/// <summary>A screen that keeps every input the hub gives it (see <see cref="Boot.TestHost.RecordInputs"/>).</summary>
internal sealed class RecordingReceiver : Behaviour, InputReceiver
{
    public List<InputWrapper> Received { get; } = new();

    public void ReceiveInput(InputWrapper capturedInput) => Received.Add(capturedInput);
}
