using Facade;

namespace Client;

public class TestMonoModuleGroup : ModuleGroup
{
    public override void Init() => Register(new TestMonoModuleProxy(), typeof(TestMonoModuleCommand), "CS_TEST_MESSAGE");
}

public class TestMonoModuleProxy : Proxy
{
    public const string NAME = "TestMonoModuleProxy";
    public TestMonoModuleProxy() : base(NAME) { }
}

public class TestMonoModuleCommand : SimpleCommand
{
}
