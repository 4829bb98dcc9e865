namespace Ironclash.Server.Tests.Support;

/// <summary>A server that offers only two of the seven quests a day, to test quests that are not offered.</summary>
public sealed class FewQuestsFixture : ServerFixture
{
    protected override int QuestsPerDay => 2;
}
