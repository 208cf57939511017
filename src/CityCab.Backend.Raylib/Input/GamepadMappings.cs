namespace CityCab.Backend.Raylib.Input;

/// <summary>
/// Controller mappings in the SDL game controller DB line format (device GUID, name, then
/// "element:source" pairs and the platform), for the pads players most often plug in. GLFW
/// carries a database of its own; these lines make sure the common pads map the same way
/// whatever GLFW build raylib was linked with, and a later line for the same GUID replaces an
/// earlier one. Linux GUIDs encode bus, vendor, product and version in little-endian pairs.
/// </summary>
internal static class GamepadMappings
{
    // xpad driver (Xbox 360 and One pads, and the many third-party pads that speak XInput):
    // A B X Y LB RB View Menu Guide L3 R3 as b0..b10, triggers on Z and RZ, d-pad on the hat.
    private const string XpadLayout =
        "a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,guide:b8,leftshoulder:b4,rightshoulder:b5,leftstick:b9,rightstick:b10,"
        + "leftx:a0,lefty:a1,rightx:a3,righty:a4,lefttrigger:a2,righttrigger:a5,"
        + "dpup:h0.1,dpright:h0.2,dpdown:h0.4,dpleft:h0.8,platform:Linux,";

    // hid-sony and hid-playstation (DualShock 4, DualSense): Cross Circle Triangle Square
    // L1 R1 L2 R2 Share Options PS L3 R3 as b0..b12, analog L2 and R2 on Z and RZ.
    private const string PlayStationLayout =
        "a:b0,b:b1,x:b3,y:b2,back:b8,start:b9,guide:b10,leftshoulder:b4,rightshoulder:b5,leftstick:b11,rightstick:b12,"
        + "leftx:a0,lefty:a1,rightx:a3,righty:a4,lefttrigger:a2,righttrigger:a5,"
        + "dpup:h0.1,dpright:h0.2,dpdown:h0.4,dpleft:h0.8,platform:Linux,";

    // hid-nintendo (Switch Pro): buttons by position (B south, A east, X north, Y west), the
    // capture button at b4 pushes the rest up, ZL and ZR are digital, two sticks on four axes.
    private const string SwitchProLayout =
        "a:b0,b:b1,x:b3,y:b2,back:b9,start:b10,guide:b11,leftshoulder:b5,rightshoulder:b6,leftstick:b12,rightstick:b13,"
        + "leftx:a0,lefty:a1,rightx:a2,righty:a3,lefttrigger:b7,righttrigger:b8,"
        + "dpup:h0.1,dpright:h0.2,dpdown:h0.4,dpleft:h0.8,platform:Linux,";

    // XInput on Windows, as GLFW names those devices ("xinput" and the device subtype).
    private const string XInputWindowsLayout =
        "a:b0,b:b1,x:b2,y:b3,back:b6,start:b7,leftshoulder:b4,rightshoulder:b5,leftstick:b8,rightstick:b9,"
        + "leftx:a0,lefty:a1,rightx:a2,righty:a3,lefttrigger:a4,righttrigger:a5,"
        + "dpup:h0.1,dpright:h0.2,dpdown:h0.4,dpleft:h0.8,platform:Windows,";

    /// <summary>The mapping lines, newline separated, ready for SetGamepadMappings.</summary>
    internal static readonly string Database = string.Join('\n',
        "030000005e0400008e02000010010000,Xbox 360 Controller," + XpadLayout,
        "030000005e0400008e02000014010000,Xbox 360 Controller," + XpadLayout,
        "030000005e040000a102000014010000,Xbox 360 Wireless Receiver," + XpadLayout,
        "030000005e040000d102000001010000,Xbox One Controller," + XpadLayout,
        "030000005e040000dd02000003020000,Xbox One Controller," + XpadLayout,
        "030000005e040000ea02000001030000,Xbox One S Controller," + XpadLayout,
        "030000005e040000ea0200000b050000,Xbox One S Controller," + XpadLayout,
        "030000005e040000120b000001050000,Xbox Series Controller," + XpadLayout,
        "030000005e040000120b000009050000,Xbox Series Controller," + XpadLayout,
        "030000006d0400001dc2000014400000,Logitech F310 Gamepad (XInput)," + XpadLayout,
        "030000006d0400001fc2000005030000,Logitech F710 Gamepad (XInput)," + XpadLayout,
        "030000004c050000c405000011810000,PS4 Controller," + PlayStationLayout,
        "050000004c050000c405000000810000,PS4 Controller," + PlayStationLayout,
        "030000004c050000cc09000011810000,PS4 Controller," + PlayStationLayout,
        "050000004c050000cc09000000810000,PS4 Controller," + PlayStationLayout,
        "030000004c050000e60c000011810000,PS5 Controller," + PlayStationLayout,
        "050000004c050000e60c000000810000,PS5 Controller," + PlayStationLayout,
        "030000007e0500000920000011810000,Nintendo Switch Pro Controller," + SwitchProLayout,
        "050000007e0500000920000001800000,Nintendo Switch Pro Controller," + SwitchProLayout,
        "78696e70757401000000000000000000,XInput Gamepad," + XInputWindowsLayout);
}
