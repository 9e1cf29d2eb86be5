/// <summary>One racer's place in the race standings.</summary>
public class Tracker
{
}
