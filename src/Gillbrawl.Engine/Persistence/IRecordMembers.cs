namespace Gillbrawl.Engine.Persistence;

/// <summary>What the schema builder needs of a record type without knowing its generic argument.</summary>
internal interface IRecordMembers
{
    IReadOnlyList<string> MemberNames { get; }

    void SetMembers(SaveMember[] members);
}
