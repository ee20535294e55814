using Driftwood.Desktop.Platform;

namespace Driftwood.EndToEnd;

public class ButtonLatchTests
{
    /// <summary>
    /// Each frame's samples between two frames, comma-separated: D the button is down, U it is up, P a queued
    /// press (a key tap the window reports after it is over); and what the engine is told, frame by frame (1 held).
    /// </summary>
    [Theory]
    [InlineData("DU,", "10")]                 // press and release between two frames: down one frame, then up
    [InlineData("D,,U,", "1100")]             // a slow click is passed through as it is
    [InlineData("D,UD,", "101")]              // let go and pressed again within one frame
    [InlineData("DU,DU,,", "1010")]           // two quick clicks a frame apart stay two clicks
    [InlineData("P,", "10")]                  // a key tap known only from the key queue
    [InlineData("DP,,U", "110")]              // a held key's own queued press adds nothing
    [InlineData(",,", "000")]
    public void A_press_and_release_within_one_frame_still_reach_the_game(string samples, string reported)
    {
        var latch = new ButtonLatch();
        var seen = "";
        foreach (var frame in samples.Split(','))
        {
            foreach (var c in frame)
            {
                if (c == 'P') latch.Pressed();
                else latch.Sample(c == 'D');
            }
            seen += latch.Next() ? '1' : '0';
        }
        Assert.Equal(reported, seen);
    }
}
