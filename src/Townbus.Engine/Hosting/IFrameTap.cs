using Townbus.Engine.Input;

namespace Townbus.Engine.Hosting;

/// <summary>Watches the logic frames go by without taking part in them.</summary>
public interface IFrameTap
{
    /// <summary>The frame has taken its input and is about to run on it.</summary>
    void InputTaken(InputState input);

    /// <summary>The frame is over, a scene load it asked for included.</summary>
    void FrameEnded();

    /// <summary>A button was pressed between frames by its object's name, as a script or test does.</summary>
    void ButtonPressed(string objectName);
}
