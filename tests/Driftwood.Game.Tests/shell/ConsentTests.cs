/*
 * Drives the consent scene through QPP and checks what the player sees and what the host is told.
 * Agreeing stores the consent, notifies the host and starts the health advice, after which the
 * menu loads by itself; a stored consent enters that path directly at the advice. Stored state is
 * tested by reopening a fixture on the data the first one left behind. Host replies are canned per
 * command, so each has to be in place before the call or the start that asks for it.
 */
using Driftwood.Engine;
using Driftwood.Game.Shell;

namespace Driftwood.Game.Tests.Shell;

/// <summary>The first scene: consent asked once and stored, then the health advice, then the menu.</summary>
public class ConsentTests
{
    [Fact]
    public void A_first_start_asks_and_tells_the_host_nothing_until_the_player_agrees_then_advice_then_menu()
    {
        using var game = new ShellFixture();
        var qpp = game.Find<QPP>();
        Assert.True(qpp.ppView!.activeSelf);
        Assert.False(qpp.AdviceShown);
        // Three seconds without an answer must change nothing: the scene does not move on by
        // timeout and the host has heard nothing.
        game.Step(3f);
        Assert.True(game.InScene(ShellScenes.Consent));
        Assert.Empty(game.Host.Sent(QPP.EnterGame));

        qpp.onEnter();
        Assert.Single(game.Host.Sent(QPP.EnterGame));
        Assert.Equal(QPP.Agreed, Prefs.Current!.GetString(QPP.ConsentKey));
        game.Step(0.2f);
        Assert.True(qpp.AdviceShown);
        Assert.False(qpp.ppView.activeSelf);
        // AGE 3 is the third badge; an empty publication number stays hidden.
        Assert.True(qpp.AGE!.activeSelf);
        Assert.Same(qpp.AGEImgArr[2], qpp.AGE.GetComponent<Image>()!.sprite);
        Assert.True(qpp.SCI_author!.activeSelf);
        Assert.Equal("Author line", qpp.SCI_author.GetComponent<Text>()!.text);
        Assert.False(qpp.SCI_number!.activeSelf);

        // With the 0.2 seconds above, 1.2 seconds have passed since agreeing, and the advice must
        // still hold the menu back.
        game.Step(1.0f);
        Assert.False(game.InScene(ShellScenes.Menu));
        Assert.True(game.RunUntil(() => game.InScene(ShellScenes.Menu), 60));
    }

    [Fact]
    public void A_later_start_skips_the_question_and_goes_straight_to_the_advice()
    {
        using var first = new ShellFixture();
        // Agreeing here writes the consent that the reopened game finds; onEnter is not called a
        // second time.
        first.Find<QPP>().onEnter();
        using var again = first.Reopen();
        var qpp = again.Find<QPP>();
        again.Frame();
        Assert.False(qpp.ppView!.activeSelf);
        Assert.True(qpp.AdviceShown);
        Assert.Single(again.Host.Sent(QPP.EnterGame));
    }

    [Fact]
    public void A_consent_that_could_not_be_stored_is_asked_for_again()
    {
        using var first = new ShellFixture();
        var prefsFile = Path.Combine(first.DataDir, "prefs.json");
        // A folder where the store's file should be: nothing can be written there.
        Directory.CreateDirectory(prefsFile + ".tmp");
        first.Find<QPP>().onEnter();
        Assert.True(first.Find<QPP>().AdviceShown);
        // The obstacle goes before reopening, so only the missing record can explain why the
        // question returns. The advice was still shown in the first session: a failed write does
        // not hold the player up.
        Directory.Delete(prefsFile + ".tmp");

        using var again = first.Reopen();
        Assert.True(again.Find<QPP>().ppView!.activeSelf);
    }

    [Fact]
    public void Declining_asks_the_host_to_quit_and_the_policy_text_opens_at_its_top_unless_the_host_has_none()
    {
        using var game = new ShellFixture();
        var qpp = game.Find<QPP>();
        game.Host.Replies[QPPDetails.TextCommand] = ("callText", "Policy line one");
        qpp.showPP();
        game.Frame();
        Assert.Single(game.Host.Sent(QPP.PolicyCommand));
        Assert.True(qpp.details!.View!.activeSelf);
        Assert.False(qpp.ppView!.activeSelf);
        Assert.Equal("Policy line one", qpp.details.contetText!.text);

        qpp.details.hide();
        Assert.True(qpp.ppView.activeSelf);
        // A NoText reply does not replace the text: the view opens again and still holds the line
        // from the first reply.
        game.Host.Replies[QPPDetails.TextCommand] = ("callText", QPPDetails.NoText);
        qpp.showPP();
        game.Frame();
        Assert.True(qpp.details.View.activeSelf);
        Assert.Equal("Policy line one", qpp.details.contetText.text);

        qpp.onExit();
        Assert.Single(game.Host.Sent(QPP.QuitCommand));
        // Declining only sends the request; the scene stays until the host acts on it.
        Assert.True(game.InScene(ShellScenes.Consent));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Only_ages_one_to_four_show_a_badge(int age, bool shown)
    {
        // The reply is set before the start so that QPP can read it from the beginning. In this
        // raw string only doubled braces insert a value, so age 4 gives {"AGE": 4}. It names no
        // author, which is why the author line stays hidden below.
        using var game = new ShellFixture(beforeStart: g => g.Host.Replies["onChannelInfo"] = ("callChannel", $$"""{"AGE": {{age}}}"""));
        var qpp = game.Find<QPP>();
        qpp.onEnter();
        game.Frame();
        Assert.Equal(shown, qpp.AGE!.activeSelf);
        Assert.False(qpp.SCI_author!.activeSelf);
    }
}
