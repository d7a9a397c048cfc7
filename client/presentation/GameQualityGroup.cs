/*
 * Registers the quality proxy together with its command; neither adds behaviour of its own to its
 * base class.
 */
using Facade;

namespace Client;

public class GameQualityGroup : ModuleGroup
{
    public override void Init() => Register(new GameQualityProxy(), typeof(GameQualityCommand));
}

public class GameQualityProxy : Proxy
{
    public const string NAME = "GameQualityProxy";
    public GameQualityProxy() : base(NAME) { }
}

public class GameQualityCommand : SimpleCommand
{
}
