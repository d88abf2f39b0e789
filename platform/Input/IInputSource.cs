namespace Platform.Input;

/// <summary>Fills the input state of a frame: the window's devices, or a script in the headless host.</summary>
public interface IInputSource
{
    void Poll(InputSnapshot into);
}
