#!/usr/bin/env bash
# Builds QuillMoor and runs every test. Installs what the tests need when it is missing (an X
# server for the window tests and the X tools that read its windows, OpenGL drivers, PostgreSQL
# for the cloud server, a D-Bus daemon for the notification tests, curl for the browser stand-in
# of the sign-in window test, the desktop's link openers for the package test) and starts Xvfb
# when there is no DISPLAY. It also builds the .deb (scripts/package.sh, about a minute) for the
# package test; QM_PACKAGE_TEST=skip leaves that out, a path uses a .deb made before.
set -euo pipefail
cd "$(dirname "$0")/.."

packages=(xvfb xauth xdotool x11-utils libgl1 libegl1 libgl1-mesa-dri dbus-daemon curl xdg-utils libglib2.0-bin desktop-file-utils)
missing=()
if command -v dpkg >/dev/null 2>&1; then
  for p in "${packages[@]}"; do
    dpkg -s "$p" >/dev/null 2>&1 || missing+=("$p")
  done
fi
# The cloud server's tests start a throwaway PostgreSQL cluster of their own (or use QM_TEST_POSTGRES).
if [ -z "${QM_TEST_POSTGRES:-}" ] && ! ls /usr/lib/postgresql/*/bin/initdb >/dev/null 2>&1; then
  missing+=(postgresql)
fi
if [ ${#missing[@]} -gt 0 ]; then
  if command -v apt-get >/dev/null 2>&1; then
    sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    echo "Installing ${missing[*]}"
    $sudo apt-get update -qq
    DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "warning: no apt-get; please install ${missing[*]} yourself" >&2
  fi
fi

dotnet build QuillMoor.sln

xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null
  [ -n "$package_dir" ] && rm -rf "$package_dir"
  true
}
package_dir=""
trap cleanup EXIT
if [ "${QM_PACKAGE_TEST:-}" = skip ]; then
  unset QM_PACKAGE_TEST
elif [ -z "${QM_PACKAGE_TEST:-}" ] && command -v dpkg-deb >/dev/null 2>&1; then
  package_dir="$(mktemp -d)"
  QM_PACKAGE_OUT="$package_dir" bash scripts/package.sh
  export QM_PACKAGE_TEST="$(ls "$package_dir"/quillmoor_*_amd64.deb)"
fi

if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  n=99
  while [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ]; do n=$((n + 1)); done
  Xvfb ":$n" -screen 0 1280x1024x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 50); do
    [ -e "/tmp/.X11-unix/X$n" ] && break
    sleep 0.1
  done
  export DISPLAY=":$n"
  echo "Started Xvfb on $DISPLAY"
fi

dotnet test QuillMoor.sln --no-build "$@"
