namespace Engine;

/// <summary>The back end's input: once per frame it writes the current raw state into <see cref="InputState"/>.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
