namespace Gillbrawl.Engine.Content;

/// <summary>
/// A content class whose check reports only its first problem, as "Field: what is wrong", or
/// null when it is fine. The loader treats it as any other <see cref="IContentValidation"/>.
/// </summary>
public interface IContentSelfCheck : IContentValidation
{
    string? Validate();

    bool IContentValidation.Check(List<string> problems)
    {
        var problem = Validate();
        if (problem == null) return true;
        problems.Add(problem);
        return false;
    }
}
