namespace Zelq.Engine.Input;

/// <summary>The device side of input, polled once per frame.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
