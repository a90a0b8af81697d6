using System.Globalization;
using System.Numerics;

namespace Veltrand.Desktop.Tests;

/// <summary>The lobby scene with its screen, in English and Russian, and the pick-a-card popup over it, through the real window.</summary>
public partial class WindowTests
{
    /// <summary>Labels of the lobby screen: centre and size in canvas units from the window's centre; the last ones read the same in both languages.</summary>
    private static readonly (string Name, int X, int Y, int Width, int Height, bool Translated)[] LobbyLabels =
    [
        ("play", 880, -535, 400, 120, true),
        ("tournaments", 320, -560, 480, 110, true),
        ("garage", -230, -560, 480, 110, true),
        ("shop", -730, -560, 380, 110, true),
        ("level", -291, 581, 160, 70, true),
        ("name", -660, 581, 500, 70, false),
        ("experience", -730, 461, 280, 50, false),
    ];

    [SkippableFact]
    public void TheLobbySceneShowsTheCarWhereItsCameraLooksAndEveryLabelInEnglishAndInRussian()
    {
        var english = RunLobbyScene("lobby-screen");
        var russian = RunLobbyScene("lobby-screen-ru");

        // The kestrel's lobby view point from its garage template: the body's middle lands here.
        var (cx, cy) = Project(new Vector3(0, 0.575f, 0), new Vector3(-7.755f, 2.2f, 4.478f), pitch: 10, yaw: 120, fov: 40);
        foreach (var image in new[] { english, russian })
        {
            var red = CountPixels(image, cx - 40, cy - 40, cx + 40, cy + 40, p => p.R > p.G + 60 && p.R > p.B + 60);
            Assert.True(red > 3000, $"only {red} pixels of the red car around ({cx}, {cy})");
        }

        foreach (var (name, x, y, width, height, translated) in LobbyLabels)
        {
            var inEnglish = TextPixels(english, x, y, width, height);
            var inRussian = TextPixels(russian, x, y, width, height);
            Assert.True(inEnglish.Count > 40, $"only {inEnglish.Count} text pixels in the English {name}");
            Assert.True(inRussian.Count > 40, $"only {inRussian.Count} text pixels in the Russian {name}");
            Assert.Equal(translated, !inEnglish.SetEquals(inRussian));
        }
    }

    [SkippableFact]
    public void ThePickACardSceneDealsItsCardsFaceUpOverTheLobby()
    {
        var image = RunLobbyScene("lobby-cards");

        // Three cards in a row across the middle, each face with its reward's text, under the popup's title.
        foreach (var x in new[] { -520, 0, 520 })
        {
            var face = TextPixels(image, x, -150, 300, 90);
            Assert.True(face.Count > 40, $"only {face.Count} text pixels on the card at {x}");
        }

        var title = TextPixels(image, 0, 555, 800, 110);
        Assert.True(title.Count > 40, $"only {title.Count} text pixels in the title");
    }

    // Where a world point lands in the 1280 x 720 window for a camera at this pose (degrees), as the renderer projects.
    private static (int X, int Y) Project(Vector3 point, Vector3 camera, float pitch, float yaw, float fov)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(yaw), float.DegreesToRadians(pitch), 0);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = Matrix4x4.CreateLookAtLeftHanded(camera, camera + forward, up);
        var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(float.DegreesToRadians(fov), 1280f / 720f, 0.1f, 200f);
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(point, view), 1f), projection);
        return ((int)(((clip.X / clip.W * 0.5f) + 0.5f) * 1280), (int)((0.5f - (clip.Y / clip.W * 0.5f)) * 720));
    }

    // Frame by frame the same: the lobby stands from its scene's first frames; the picture is taken at frame 90.
    private static PngImage RunLobbyScene(string scene)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-{scene}-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", scene, "--fixed-frames", "--frames", 90.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);
            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            Assert.Contains("[ui] Lobby scene ready", log);
            return PngImage.Read(shot);
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
