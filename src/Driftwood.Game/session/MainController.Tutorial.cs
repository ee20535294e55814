using Driftwood.Game.Tutorial;

namespace Driftwood.Game.Session;

public sealed partial class MainController
{
    /// <summary>The tutorial of the game scene; it runs only on the first island.</summary>
    public TutorialController? tutor;
}
