/*
 * Builds the README text that PackageCommand writes as README.txt beside the published game, just
 * before the archive is packed. The platform id picks two passages, how to start the game and
 * where its saves lie, and both are set into one template shared by the platforms. The text is
 * written by hand and nothing is read from the game, so a changed key, option or save folder has
 * to be changed here too.
 */
namespace RoriVevu.Tools.Package;

/// <summary>The short README that goes into a release archive, for players rather than developers.</summary>
public static class PlayerReadme
{
    /// <summary>The text for one platform's archive.</summary>
    public static string Text(string rid)
    {
        // The last arm takes linux-x64 and also any id without an arm of its own. PackageCommand
        // lets through only the ids in its Platforms list, so a platform added there but not here
        // would get the Linux text with no error.
        string start = rid switch
        {
            "win-x64" => "Double-click RoriVevu.exe (or run it from a command prompt: RoriVevu.exe --no-ads).",
            "osx-arm64" => "Run ./RoriVevu from a terminal in this folder (the first time, macOS may ask you to allow it in\n" +
                           "System Settings > Privacy & Security, as it does for any game not from the App Store).",
            _ => "Run ./RoriVevu in this folder. It needs OpenGL 3.3 (Mesa is fine), fontconfig and libicu, which most\n" +
                 "desktops have. With no display (a server, a container) run it under a virtual one:\n" +
                 "    xvfb-run -a -s \"-screen 0 1280x720x24\" ./RoriVevu",
        };
        // These are words for the player to read: the variables and the ~ are not expanded here,
        // and "\\" comes out as one backslash.
        string saves = rid switch
        {
            "win-x64" => "%APPDATA%\\RoriVevu",
            "osx-arm64" => "~/Library/Application Support/RoriVevu",
            _ => "$XDG_DATA_HOME/RoriVevu (or ~/.local/share/RoriVevu)",
        };
        // The closing quotes' indentation is cut from each template line, so "Starting" lands in
        // column 0, as do the later lines of a multi-line start text, which bring no indentation.
        // A raw string leaves out its last line break, hence the added "\n".
        return $"""
            RoriVevu - a car-stunt driving game
            ===================================

            Pick a mode (stunt, water stunt, career) and an unlocked level, then drive from the start mark to the finish
            over ramps, loops, boost rings and water. Finishing pays coins, unlocks the next level and shows one to
            three stars. Coins buy and repaint cars in the showroom.

            Starting
            --------
            {start}
            Nothing needs installing: the game carries its own runtime.

            On the first start the game asks whether ads may be personalised, then asks for a driver's name.
            Ads are on by default (simulated ones: nothing is sent anywhere). To play without them:
                RoriVevu --no-ads

            Controls
            --------
                            keyboard                gamepad
                throttle    Up or W                 right trigger
                brake       Down or S               left trigger
                steer       Left/Right or A/D       left stick
                handbrake   Space                   A
                nitro       F                       X
                camera      C                       Y
                pause       Escape                  Start
                restart     R                       Back
                checkpoint  Backspace               left bumper
                menus       arrows, Enter, Escape   d-pad or stick, A, B

            Every key can be changed on Settings > Controls. F11 switches fullscreen.

            Your saves
            ----------
            Progress, best times and replays are kept in {saves}.
            They are written safely (a crash or power cut never corrupts them) and a damaged file is set aside and
            replaced by its backup. To start again from nothing, delete that folder.

            Options
            -------
                --no-ads            no ads at all
                --fullscreen        start in fullscreen
                --width W --height H
                --data-dir DIR      keep saves in DIR instead
            """ + "\n";
    }
}
