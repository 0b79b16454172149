/*
 * Checks the sentence shown for each save status. DiskFull and Failing have fixed wording that
 * leaves the system's message out, Off puts the given problem after its own opening, and Saving
 * gives null, which means no notice at all.
 */
using Sundeck.Desktop.Interface;
using Sundeck.Engine.Storage;

namespace Sundeck.Desktop.Tests.Interface;

public sealed class SaveNoticeTests
{
    [Theory]
    [InlineData(SaveStatus.Saving, "", null)]
    [InlineData(SaveStatus.DiskFull, "No space left on device", "Progress is not being saved: the disk is full")]
    [InlineData(SaveStatus.Failing, "Permission denied", "Progress is not being saved: the data folder cannot be written")]
    [InlineData(SaveStatus.Off, "the data folder cannot be written", "Playing without saving: the data folder cannot be written")]
    [InlineData(SaveStatus.Off, "settings.json cannot be read", "Playing without saving: settings.json cannot be read")]
    public void The_notice_says_why_progress_is_not_saved_and_nothing_while_it_is(SaveStatus status, string problem, string? text)
    {
        Assert.Equal(text, SaveNotice.Text(status, problem));
    }
}
