/// <summary>Stand-in of the HTTP client component: only registers itself on creation.</summary>
public class HttpManager : Behaviour
{
    public static HttpManager? Instance;

    protected override void Awake() => Instance = this;
}
