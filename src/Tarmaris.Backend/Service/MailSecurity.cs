/*
 * Lists the connection security modes for SMTP; MailSettings defaults to Auto.
 */
namespace Tarmaris.Backend;

public enum MailSecurity { Auto, None, StartTls, SslOnConnect }
