namespace Mirovan.Server;

/// <summary>The members of the authentication payload as a record.</summary>
public class AuthPayload
{
    public string? install_id;
    public string? game_id;
    public string? game_edition_id;
    public string? game_edition_version;
    public string? request_data;
}
