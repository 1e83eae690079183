using System.Runtime.InteropServices;
using Quiver.Platform;
using Quiver.Tests.frame;

namespace Quiver.Tests.resources;

/// <summary>
/// The shipped game scene booted headless with the real audio device on ALSA's null device: the menu
/// state's music must reach the device as a playing stream. test.sh points ALSA_CONFIG_PATH at a
/// null-device config; a bare `dotnet test` gets one here before the device first opens.
/// </summary>
public sealed class MenuMusicHeadlessTests : FrameTest
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern unsafe int SetEnv(byte* name, byte* value, int overwrite);

    // native code reads the process environment, not .NET's copy
    private static unsafe void SetNativeEnv(string name, string value)
    {
        fixed (byte* n = System.Text.Encoding.UTF8.GetBytes(name + "\0"))
        fixed (byte* v = System.Text.Encoding.UTF8.GetBytes(value + "\0"))
            if (SetEnv(n, v, 0) != 0) throw new InvalidOperationException("setenv " + name + " failed");
    }

    private static string RuntimeContent => Path.Combine(AppContext.BaseDirectory, "content");

    private static RaylibAudioBackend OpenNullDevice()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH")))
        {
            var conf = Path.Combine(Path.GetTempPath(), "quiver-alsa-null.conf");
            File.WriteAllText(conf, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            SetNativeEnv("ALSA_CONFIG_PATH", conf);
        }
        return RaylibAudioBackend.TryOpen() ?? throw new InvalidOperationException(
            "the audio device did not open; ALSA_CONFIG_PATH must name a file holding pcm.!default { type null }");
    }

    [Fact]
    public void TheMenuPlaysItsMusicOnTheDevice()
    {
        var oldStore = Resources.Store;
        var options = GameSetting.instance.option;
        bool musicWas = options.enableMusic;
        GameRoot.Start().Services.Clear();
        try
        {
            using var host = new HeadlessHost(audio: OpenNullDevice());
            var store = new ContentStore(RuntimeContent) { Components = ComponentRegistry.Default };
            RenderAssets.Register(store);
            GameComponents.RegisterAll(ComponentRegistry.Default);
            Resources.Store = store;
            TableDataManager.Reset();

            // boot the shipped scene into the boot state
            var scene = Resources.Load<Template>("scene/Game");
            Assert.NotNull(scene);
            var root = scene!.Instantiate();
            host.StepUntil(() => GameState.CurrentStateName == "StateInit", 5, "the boot state runs");
            options.enableMusic = true;

            // the splash moves on to the menu state, which plays "menubgm" looped at its row's volume
            Gameloop.instance!.GotoState("StatePlay", null, false);
            var audio = AudioManager.instance!;
            host.StepUntil(() => audio.musicAudio!.clip is not null, 5, "the menu state asks for its music");
            var music = audio.musicAudio!;
            Assert.Equal(("menubgm", true), (music.clip!.name, music.loop));
            host.StepUntil(() => !audio.isFadingIn, 60, "the fade-in ends");
            Assert.Equal(TableDataManager.instance.FindSoundInfo(Sound.menubgm)!.mVolume, music.volume);
            Assert.Equal("raylib", host.Audio.Backend.Name);
            Assert.True(host.Audio.Backend.IsPlaying(music.Voice), "the device reports the music stream playing");

            foreach (var go in host.Loop.Scene.Roots.ToArray()) EngineObject.DestroyImmediate(go);
            Assert.NotNull(root);
        }
        finally
        {
            options.enableMusic = musicWas;
            Resources.Store = oldStore;
            TableDataManager.Reset();
            GameRoot.Start();
            GameLogFile.Close();
        }
    }
}
