namespace HazardSprint.Game.Flow;

// Car races are chosen by the level itself: its scene actions switch the controller to cars when it is activated.
public partial class GameController
{
    /// <summary>Whether the racers of this race ride cars; called by a car level's actions when it is activated.</summary>
    public void setUseCars(bool x)
    {
        UseCars = x;
    }
}
