# Sourced by run.sh and test.sh: makes sure Debian packages are installed.
# As root, what is missing is installed with apt-get (after one apt-get update); otherwise the
# script says exactly what is missing and how to install it.

# is_installed PACKAGE: whether dpkg has the package installed
is_installed() {
    dpkg-query -W -f='${Status}' "$1" 2>/dev/null | grep -q "install ok installed"
}

# ensure_packages REQUIREMENT...: each requirement is a package or alternatives "a|b" (the first is installed
# when none is). Returns 1 when something is missing and cannot be installed.
ensure_packages() {
    local missing=() req alt found
    for req in "$@"; do
        found=""
        IFS='|' read -ra alts <<< "$req"
        for alt in "${alts[@]}"; do
            if is_installed "$alt"; then found="$alt"; break; fi
        done
        [ -n "$found" ] || missing+=("${alts[0]}")
    done
    [ ${#missing[@]} -eq 0 ] && return 0
    if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null; then
        echo "installing: ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq
        apt-get install -y -qq --no-install-recommends "${missing[@]}" </dev/null
        return 0
    fi
    echo "missing packages: ${missing[*]}" >&2
    echo "install them with: sudo apt-get update && sudo apt-get install -y ${missing[*]}" >&2
    return 1
}

# ensure_dotnet: the .NET 10 SDK must be on PATH
ensure_dotnet() {
    if ! command -v dotnet >/dev/null || ! dotnet --list-sdks 2>/dev/null | grep -q '^10\.'; then
        echo "missing: the .NET 10 SDK (dotnet); install it from your distribution or Microsoft's packages and put dotnet on PATH" >&2
        return 1
    fi
}
