using Engine;
using Fixtures;
using Xunit;

namespace Client.Tests;

/// <summary>Sample pages of the program in a window, checked on their screenshot.</summary>
public sealed class SamplePagesTests
{
    [Fact]
    public void The_creator_page_shows_the_board_of_the_hue_its_script_picked()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var s = new Scratch();
        var shot = s.Path("creator.png");
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "creator", "--frames", "30", "--screenshot", shot, "--data", s.Path("data")],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.Exit() == 0, run.Describe());
        Assert.Contains("creator: board rebuilt for the ring point (94, -34)", run.Stdout);
        var pixels = new RaylibImageCodec().Decode(File.ReadAllBytes(shot), out int w, out int h);
        Assert.True(pixels != null && w == 1280 && h == 720, $"the screenshot is a 1280 by 720 picture ({w}x{h})");
        // the board (220 units square, its centre 150 right of and 200 below the window's) at 1280 by 720: the
        // ring's point at 200 degrees is a sky blue, so the board's top right is that hue and its top left white
        // rows are bottom first
        Color32 At(int x, int yFromTop) => pixels![(h - 1 - yFromTop) * w + x];
        var hue = At(895, 455);
        Assert.True(hue.b > 230 && hue.g is > 140 and < 200 && hue.r < 30, $"the board's pure colour: {hue}");
        var white = At(684, 455);
        Assert.True(white.r > 230 && white.g > 230 && white.b > 230, $"the board's white corner: {white}");
        var black = At(790, 666);
        Assert.True(black.r < 20 && black.g < 20 && black.b < 20, $"the board's black bottom: {black}");
    }

    [Fact]
    public void The_services_page_chats_plays_a_voice_message_and_shows_the_loopback_avatar_cut_square()
    {
        var error = VirtualDisplay.Ensure();
        Assert.True(error == null, error);
        using var server = new Tools.Loopback.GameServer(0);
        using var s = new Scratch();
        var shot = s.Path("services.png");
        using var run = new ProgramRun(ProgramRun.BuiltFolder, ["--sample", "services", "--frames", "90", "--screenshot", shot, "--data", s.Path("data"),
            "--server", "127.0.0.1:" + server.Port, "--gateway", server.GatewayUrl],
            new Dictionary<string, string?> { ["DISPLAY"] = Environment.GetEnvironmentVariable("DISPLAY") });
        Assert.True(run.Exit() == 0, run.Describe());
        foreach (var line in new[] { "chat: logged in as sample_player", "chat: joined sample_room", "chat: echo \"hello from the sample\"",
                     "voice: played to PLAYCOMPLETION_CALLBACK", "avatar: cut to a circle's square" })
            Assert.Contains("services: " + line, run.Stdout);
        Assert.Equal(1, server.Online.AvatarRequests);
        var pixels = new RaylibImageCodec().Decode(File.ReadAllBytes(shot), out int w, out int h);
        Assert.True(pixels != null && w == 1280 && h == 720, $"the screenshot is a 1280 by 720 picture ({w}x{h})");
        // the avatar frame (220 units square, 300 left of and 20 below the window's centre): the round face in the
        // middle, the picture's blue middle at the edges; its red sides were cut away
        Color32 At(int x, int yFromTop) => pixels![(h - 1 - yFromTop) * w + x];
        var face = At(340, 330);
        Assert.True(face.r > 220 && face.g > 170 && face.b < 130, $"the face: {face}");
        var edge = At(236, 290);
        Assert.True(edge.b > 90 && edge.r < 60, $"the picture's middle at the square's edge: {edge}");
    }
}
