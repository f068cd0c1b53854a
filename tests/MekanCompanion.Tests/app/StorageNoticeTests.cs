/*
 * Starts the app on a store whose reads fail and checks that the notice naming the file lies on
 * top, takes the tap on Ok and goes away.
 */
using MekanCompanion.App;
using MekanCompanion.App.Screens;
using MekanCompanion.Tests.Platform;

namespace MekanCompanion.Tests.App;

public sealed class StorageNoticeTests
{
    [Fact]
    public void AKnownFileThatCannotBeReadIsToldOnScreenOverTheSplashAndOkPutsItAway()
    {
        using var data = new TempFolder();
        File.WriteAllText(data.File("/known.txt"), "AA\n");
        using var f = new SelectFixture(data.Path, "none");
        // The swap comes before the frames below, so the registry is read through the failing
        // store.
        f.Select.storage = new FaultyTextFileStore { FailReads = true };
        f.Run(3);

        var notice = Assert.IsType<NoticeScreen>(f.Host.Scene.Find("StorageTrouble"));
        Assert.True(notice.IsShown);
        Assert.Equal(StorageTrouble.TITLE, notice.Title.Text);
        Assert.StartsWith("Your mekans can't be saved: " + data.File("/known.txt") + " could not be read", notice.Message.Text, StringComparison.Ordinal);
        Assert.Same(notice.Ok, f.Ui.HitTest(f.Ui.CanvasToWindow(notice.Ok.WorldRect.Center)));

        f.Tap(notice.Ok);
        Assert.False(notice.IsShown);
        // A failed read must not lead to a save: the file keeps its bytes.
        Assert.Equal("AA\n", File.ReadAllText(data.File("/known.txt")));
    }
}
