namespace Client;

/// <summary>Names of the configuration-table sets, for scripts and tools.</summary>
public enum TABLE_TYPE
{
    dev = 0,
    qa = 1,
    coop = 2,
    audit = 3,
    online = 4,
    deploy = 5,
    audit_online_ios = 6,
    audit_velko = 7,
    deploy_velko = 8,
    online_velko = 9,
    audit_tarnis = 10,
    deploy_tarnis = 11,
    online_tarnis = 12,
}
