/// <summary>Stand-in of the sound component: only registers itself on creation.</summary>
public class AudioManager : Behaviour
{
    public static AudioManager? Instance;

    protected override void Awake() => Instance = this;
}
