using System.Numerics;
using Townbus.Engine.Input;
using Townbus.Engine.Scenes;
using Townbus.Engine.UI;

namespace Townbus.Engine.Kits.Vehicles;

/// <summary>
/// The on-screen driving controls, worked with the pointer: two pedals, and for steering either
/// two arrow buttons, a wheel dragged round, or tilt (on the desktop, the pointer's distance left
/// or right of the window's centre, unless the platform reports a real tilt). The scheme follows
/// <see cref="VehicleSettings"/>. The arrows are shown in touch-screen mode only, since the keys
/// do their work on the desktop; the wheel and tilt schemes show as soon as they are chosen.
/// Build the controls with <see cref="OnScreenControlsBuilder"/>.
/// </summary>
public sealed class OnScreenControls : Component
{
    /// <summary>The wheel turns this far either way from straight ahead.</summary>
    public const float WheelLockDegrees = 270f;
    const float wheelReturnDegPerSecond = 540f;
    const float tiltDeadZone = 0.06f;
    const float tiltFullAt = 0.55f;               // share of the half-width at which tilt steers fully
    const float tiltIndicatorDeg = 30f;

    bool grabbingWheel;
    float grabAngle;
    float tiltSteer;

    /// <summary>The bus the controls drive; found in the scene when left empty.</summary>
    public CarController? Car { get; set; }

    /// <summary>Shows the controls for every scheme, keyboard or not.</summary>
    public bool AlwaysShow { get; set; }

    public SceneObject? SteerButtons { get; set; }
    public RectTransform? LeftButton { get; set; }
    public RectTransform? RightButton { get; set; }
    public RectTransform? Wheel { get; set; }
    public RectTransform? TiltIndicator { get; set; }
    public SceneObject? Pedals { get; set; }
    public RectTransform? ThrottlePedal { get; set; }
    public RectTransform? BrakePedal { get; set; }

    /// <summary>How far the wheel is turned, clockwise on screen positive; its image shows this angle about Z.</summary>
    public float WheelAngleDegrees { get; private set; }

    public float Steer { get; private set; }
    public float Throttle { get; private set; }
    public float Brake { get; private set; }

    /// <summary>True while the controls are shown.</summary>
    public bool IsShown { get; private set; }

    protected override void Update()
    {
        SteeringScheme scheme = VehicleSettings.Scheme;
        IsShown = AlwaysShow || VehicleSettings.MobileInput || scheme != SteeringScheme.Buttons;
        SteerButtons?.SetActive(IsShown && scheme == SteeringScheme.Buttons);
        Wheel?.SceneObject.SetActive(IsShown && scheme == SteeringScheme.Wheel);
        TiltIndicator?.SceneObject.SetActive(IsShown && scheme == SteeringScheme.Tilt);
        Pedals?.SetActive(IsShown);

        CarController? car = Car ??= SceneObject.Scene.FindComponent<CarController>();
        if (!IsShown)
        {
            Steer = Throttle = Brake = 0f;
            grabbingWheel = false;
            ReturnWheel(Runtime.Clock.UnscaledDeltaTime);
            car?.SetScreenInput(0f, 0f, 0f);
            return;
        }

        InputState input = Runtime.Input;
        Vector2 canvasSize = Canvas.SizeFor(input.WindowSize);
        Vector2 pointer = input.PointerPosition / Canvas.ScaleFor(input.WindowSize);
        bool down = input.GetMouseButton(0);
        bool onPedal = down && (Pressed(ThrottlePedal, pointer, canvasSize) || Pressed(BrakePedal, pointer, canvasSize));
        Throttle = down && Pressed(ThrottlePedal, pointer, canvasSize) ? 1f : 0f;
        Brake = down && Pressed(BrakePedal, pointer, canvasSize) ? 1f : 0f;
        Steer = scheme switch
        {
            SteeringScheme.Wheel => WheelSteer(input, pointer, canvasSize, down),
            SteeringScheme.Tilt => TiltSteer(input, onPedal),
            _ => (down && Pressed(RightButton, pointer, canvasSize) ? 1f : 0f) - (down && Pressed(LeftButton, pointer, canvasSize) ? 1f : 0f),
        };
        if (scheme != SteeringScheme.Wheel) ReturnWheel(Runtime.Clock.UnscaledDeltaTime);
        if (TiltIndicator is not null)
            TiltIndicator.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Steer * tiltIndicatorDeg * MathF.PI / 180f);
        car?.SetScreenInput(Steer, Throttle, Brake);
    }

    float WheelSteer(InputState input, Vector2 pointer, Vector2 canvasSize, bool down)
    {
        if (Wheel is null) return 0f;
        UiRect rect = Wheel.GetScreenRect(canvasSize);
        Vector2 fromCentre = pointer - rect.Center;
        if (input.GetMouseButtonDown(0) && rect.Contains(pointer) && fromCentre.LengthSquared() > 4f)
        {
            grabbingWheel = true;
            grabAngle = AngleDegrees(fromCentre);
        }
        if (!down) grabbingWheel = false;
        if (grabbingWheel && fromCentre.LengthSquared() > 4f)
        {
            float angle = AngleDegrees(fromCentre);
            float turned = angle - grabAngle;
            if (turned > 180f) turned -= 360f;
            if (turned < -180f) turned += 360f;
            WheelAngleDegrees = Math.Clamp(WheelAngleDegrees + turned, -WheelLockDegrees, WheelLockDegrees);
            grabAngle = angle;
        }
        else if (!grabbingWheel)
        {
            ReturnWheel(Runtime.Clock.UnscaledDeltaTime);
        }
        Wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, WheelAngleDegrees * MathF.PI / 180f);
        return WheelAngleDegrees / WheelLockDegrees;
    }

    float TiltSteer(InputState input, bool onPedal)
    {
        float tilt = input.Tilt;
        if (MathF.Abs(tilt) < 0.01f)
        {
            // A pointer busy on a pedal is not tilting; keep the last lean until it lets go.
            if (onPedal) return tiltSteer;
            float halfWidth = input.WindowSize.X / 2f;
            Vector2 p = input.PointerPosition;
            bool inWindow = p.X >= 0 && p.Y >= 0 && p.X <= input.WindowSize.X && p.Y <= input.WindowSize.Y;
            tilt = inWindow && halfWidth > 0 ? (p.X - halfWidth) / halfWidth : 0f;
        }
        float magnitude = Math.Clamp((MathF.Abs(tilt) - tiltDeadZone) / (tiltFullAt - tiltDeadZone), 0f, 1f);
        tiltSteer = MathF.Sign(tilt) * magnitude;
        return tiltSteer;
    }

    void ReturnWheel(float dt)
    {
        if (WheelAngleDegrees == 0f) return;
        float step = wheelReturnDegPerSecond * dt;
        WheelAngleDegrees = MathF.Abs(WheelAngleDegrees) <= step ? 0f : WheelAngleDegrees - MathF.Sign(WheelAngleDegrees) * step;
        if (Wheel is not null) Wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, WheelAngleDegrees * MathF.PI / 180f);
    }

    static bool Pressed(RectTransform? control, Vector2 pointer, Vector2 canvasSize)
        => control is not null && control.SceneObject.ActiveInHierarchy && control.GetScreenRect(canvasSize).Contains(pointer);

    /// <summary>Clockwise on screen (canvas y points down) from the right.</summary>
    static float AngleDegrees(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;
}
