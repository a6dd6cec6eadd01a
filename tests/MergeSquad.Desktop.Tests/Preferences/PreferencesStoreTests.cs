/*
 * Covers how PreferencesStore saves, loads and checks the desktop preferences, with the window's
 * place kept in a file of its own. Most tests write to a TempFolder and read back through a new
 * store, so the result comes from disk and not from the object that saved it. Load answers damage
 * with defaults and a notice, while the static Parse returns null and names the problem. The later
 * tests cover writers sharing a folder, a folder that cannot be written, and the steps of the
 * interface size.
 */
using MergeSquad.Desktop.Preferences;
using MergeSquad.Engine.Storage;

namespace MergeSquad.Desktop.Tests.Preferences;

public class PreferencesStoreTests
{
    /// <summary>
    /// The sets include values at the edges: a window left of the main monitor (x -1920), a 64 wide
    /// and 16384 high one, volumes 0 and 100, and frame rate 0. The comparison after loading is by
    /// value, so a new setting that is not written or read fails once a set here gives it something
    /// other than its default.
    /// </summary>
    public static TheoryData<DesktopPreferences> Kept() => new()
    {
        new DesktopPreferences(),
        new DesktopPreferences { Sound = false, Music = false, FullScreen = true },
        new DesktopPreferences { Music = false, Window = new WindowPlace(-1920, 40, 720, 1280) },
        new DesktopPreferences { Sound = false, FullScreen = true, Window = new WindowPlace(0, 0, 64, 16384) },
        new DesktopPreferences { SoundVolume = 0, MusicVolume = 35, FrameRate = 0, Vsync = true },
        new DesktopPreferences { SoundVolume = 100, MusicVolume = 100, FrameRate = 120 },
        new DesktopPreferences { UiScale = 150, Window = new WindowPlace(8, 48, 1152, 648) },
    };

    [Theory]
    [MemberData(nameof(Kept))]
    public void WhatIsSavedIsReadBackAndNoTemporaryFileIsLeft(DesktopPreferences prefs)
    {
        using var data = new TempFolder();
        var notices = new StringWriter();
        new PreferencesStore(data.Path, notices).Save(prefs);

        Assert.Equal(prefs, new PreferencesStore(data.Path, notices).Load());
        // The window file appears only when there is a place to keep. No state folder is given
        // here, so it lies beside the preferences.
        string[] written = prefs.Window == null ? [PreferencesStore.FileName] : [PreferencesStore.FileName, PreferencesStore.WindowFileName];
        // The full listing is compared, so a leftover temporary file would show as an extra name.
        Assert.Equal(written, Directory.GetFiles(data.Path).Select(Path.GetFileName).Order());
        Assert.Equal("", notices.ToString());
    }

    [Fact]
    public void TheWindowsPlaceIsStateAndAnOlderFilesPlaceIsReadUntilTheStateHoldsOne()
    {
        using var config = new TempFolder();
        using var state = new TempFolder();
        var store = new PreferencesStore(config.Path, TextWriter.Null, state.Path);

        // As an older version wrote it: the place inside the preferences.
        File.WriteAllText(store.Path, "{\"sound\":false,\"window\":{\"x\":1,\"y\":2,\"width\":300,\"height\":400}}");
        // The state folder is still empty, so the place is taken from the preferences file.
        DesktopPreferences old = store.Load();
        Assert.Equal((false, new WindowPlace(1, 2, 300, 400)), (old.Sound, old.Window));

        // Saved again, the place goes to the state folder and the preferences hold none.
        store.Save(old with { Window = new WindowPlace(7, 8, 320, 480) });
        // With the old copy gone from the preferences, the two files cannot disagree about the
        // place.
        Assert.DoesNotContain("window", File.ReadAllText(store.Path));
        Assert.Equal(Path.Combine(state.Path, PreferencesStore.WindowFileName), store.WindowPath);
        Assert.Equal(new WindowPlace(7, 8, 320, 480), new PreferencesStore(config.Path, TextWriter.Null, state.Path).Load().Window);

        // A broken state file only loses the place, with one notice.
        File.WriteAllText(store.WindowPath, "{\"x\":");
        var notices = new StringWriter();
        DesktopPreferences back = new PreferencesStore(config.Path, notices, state.Path).Load();
        // Sound is still false, so the preferences were read as usual. The place is null and not
        // the older 1, 2, because the save above removed that fallback.
        Assert.Equal((false, (WindowPlace?)null), (back.Sound, back.Window));
        Assert.Single(notices.ToString().TrimEnd('\n').Split('\n'));
    }

    [Theory]
    [InlineData("{\"soundVolume\":101}", "soundVolume")]
    [InlineData("{\"musicVolume\":-1}", "musicVolume")]
    [InlineData("{\"musicVolume\":50.5}", "musicVolume")]
    [InlineData("{\"frameRate\":75}", "frameRate")]
    [InlineData("{\"vsync\":1}", "vsync")]
    public void NewSettingsOutOfTheirRangeAreRefusedByName(string text, string name)
    {
        // A value out of range is refused, not clamped: 101 does not become 100, and 50.5 is not
        // rounded. The problem names the setting, so a notice can say what to mend.
        Assert.Null(PreferencesStore.Parse(text, out string? problem));
        Assert.Contains(name, problem);
    }

    [Fact]
    public void NoFileMeansTheDefaultsAndTheGamesSettingsAreNotTouched()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(FileSettingsStore.FileName), """{"Level":3}""");
        var store = new PreferencesStore(data.Path, TextWriter.Null);

        Assert.Equal(new DesktopPreferences(), store.Load());
        // The line above would still pass if a default changed on both sides, so the actual values
        // are pinned here.
        Assert.True(store.Load() is { Sound: true, Music: true, FullScreen: false, Window: null });
        store.Save(new DesktopPreferences { Sound = false });
        // Progress may share this folder, so a save must leave its text exactly as it was.
        Assert.Equal("""{"Level":3}""", File.ReadAllText(data.File(FileSettingsStore.FileName)));
    }

    /// <summary>
    /// One bad value condemns the whole file, even when the JSON itself is sound: a size of 120
    /// that is not in the list, a window without a height, or one only 10 wide. This is stricter
    /// than for the separate window file, where damage costs just the place.
    /// </summary>
    [Theory]
    [InlineData("{\"sound\": tru")]
    [InlineData("")]
    [InlineData("[true]")]
    [InlineData("{\"sound\": 1}")]
    [InlineData("{\"fullScreen\": \"yes\"}")]
    [InlineData("{\"uiScale\": 120}")]
    [InlineData("{\"uiScale\": \"150\"}")]
    [InlineData("{\"window\": [1, 2, 3, 4]}")]
    [InlineData("{\"window\": {\"x\": 1, \"y\": 2, \"width\": 500}}")]
    [InlineData("{\"window\": {\"x\": 1.5, \"y\": 2, \"width\": 500, \"height\": 900}}")]
    [InlineData("{\"window\": {\"x\": 1, \"y\": 2, \"width\": 10, \"height\": 900}}")]
    public void ABrokenFileIsSetAsideWithOneNoticeAndTheDefaultsApply(string text)
    {
        using var data = new TempFolder();
        string file = data.File(PreferencesStore.FileName);
        File.WriteAllText(file, text);
        var notices = new StringWriter();
        var store = new PreferencesStore(data.Path, notices);

        // Load also does the setting aside, so the checks on SetAside and the notices must come
        // after it.
        Assert.Equal(new DesktopPreferences(), store.Load());

        Assert.False(File.Exists(file));
        Assert.NotNull(store.SetAside);
        // The name ends in eight digits, T, six digits and Z, after the .corrupt- mark.
        Assert.Matches(@"preferences\.json\.corrupt-\d{8}T\d{6}Z$", store.SetAside);
        // The text survives unchanged, so the player can still recover settings by hand.
        Assert.Equal(text, File.ReadAllText(store.SetAside!));
        string[] lines = notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("merge-squad: ", lines[0]);
        Assert.Contains(store.SetAside!, lines[0]);

        // The next run finds nothing to complain about.
        var later = new StringWriter();
        Assert.Equal(new DesktopPreferences(), new PreferencesStore(data.Path, later).Load());
        Assert.Equal("", later.ToString());
    }

    [Fact]
    public void NamesItDoesNotKnowArePassedOver()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File(PreferencesStore.FileName), """{"volume": 0.4, "sound": false, "theme": {"dark": true}}""");
        var store = new PreferencesStore(data.Path, TextWriter.Null);

        Assert.Equal(new DesktopPreferences { Sound = false }, store.Load());
        // Unknown names are no damage, even with an object as value. A file holding settings this
        // program does not know stays in place and its known values count.
        Assert.Null(store.SetAside);
    }

    [Fact]
    public void WritersSavingAtTheSameTimeNeverLeaveHalfAFile()
    {
        using var data = new TempFolder();
        // Each writer has its own store, so no lock inside one object can keep them apart; only
        // the way files are replaced can.
        var stores = Enumerable.Range(0, 4).Select(_ => new PreferencesStore(data.Path, TextWriter.Null)).ToArray();
        DesktopPreferences[] choices =
        [
            new DesktopPreferences { Window = new WindowPlace(10, 20, 540, 960) },
            new DesktopPreferences { Sound = false, Music = false },
            new DesktopPreferences { FullScreen = true, Window = new WindowPlace(3000, 0, 1080, 1920) },
            new DesktopPreferences { Music = false },
        ];

        Parallel.For(0, 4, i =>
        {
            for (int n = 0; n < 50; n++)
            {
                stores[i].Save(choices[i]);
                DesktopPreferences? read = PreferencesStore.Parse(File.ReadAllText(stores[i].Path), out string? problem);
                Assert.True(read != null, problem);
                // Another writer may have saved in between, so the text read can be any of the
                // four choices, but it must be a complete one. The place is taken out because it
                // lives in the other file.
                Assert.Contains(read, choices.Select(c => c with { Window = null }));
                // These writers have no place to save, and the window file may not exist yet, so
                // reading it could throw. The other two have just written it themselves.
                if (choices[i].Window == null)
                {
                    continue;
                }

                string place = File.ReadAllText(stores[i].WindowPath);
                // Exact text is compared, so a cut or mixed file matches neither of the two
                // possible places.
                Assert.Contains(place, choices.Where(c => c.Window != null).Select(c => PreferencesStore.WindowJson(c.Window!.Value)));
            }
        });

        // The last save may be one without a place, so such a save must leave an existing window
        // file alone.
        Assert.Equal([PreferencesStore.FileName, PreferencesStore.WindowFileName], Directory.GetFiles(data.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsToldOnceAndThePlayGoesOn()
    {
        using var data = new TempFolder();
        // A file where the folder should be: every write fails.
        string blocked = data.File("blocked");
        File.WriteAllText(blocked, "");
        var notices = new StringWriter();
        var store = new PreferencesStore(blocked, notices);

        store.Save(new DesktopPreferences { Sound = false });
        // A second failing save on the same store must neither throw nor add a notice, or each
        // changed setting would repeat it.
        store.Save(new DesktopPreferences { Music = false });

        Assert.Single(notices.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("preferences are not kept", notices.ToString());
    }

    /// <summary>
    /// The list runs 100, 125, 150 and back to 100. A value outside it, such as 110, also goes to
    /// 100, so a step always ends on a size in the list.
    /// </summary>
    [Theory]
    [InlineData(100, 125)]
    [InlineData(125, 150)]
    [InlineData(150, 100)]
    [InlineData(110, 100)]
    public void TheUiSizeStepsThroughItsListAndStartsAgain(int from, int to) =>
        Assert.Equal(to, DesktopPreferences.NextUiScale(from));
}
